using System.Numerics;

namespace Zonkle.Content.Tests;

/// <summary>The on-screen measure itself, on boxes whose answer is known.</summary>
public sealed class ScreenRasterTests
{
    private static List<(Vector3, Vector3, Vector3)> Box(float x0, float y0, float x1, float y1, float top)
    {
        Vector3[] c =
        [
            new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0),
            new(x0, y0, top), new(x1, y0, top), new(x1, y1, top), new(x0, y1, top),
        ];
        int[][] quads = [[4, 5, 6, 7], [0, 3, 2, 1], [0, 1, 5, 4], [1, 2, 6, 5], [2, 3, 7, 6], [3, 0, 4, 7]];
        return quads.SelectMany(q => new[] { (c[q[0]], c[q[1]], c[q[2]]), (c[q[0]], c[q[2]], c[q[3]]) }).ToList();
    }

    [Fact]
    public void ASquaresDiscIsItsWidthOnScreenAndATallerNeighbourEatsIntoIt()
    {
        var view = ScreenView.Game;
        // A lone strip near the top of the board, seen from below: its front face and the wall
        // turned to the camera, from the wall's foot to the face's far edge.
        var strip = Box(-1, 3.6f, 1, 3.9f, 0.2f);
        float farEdge = view.Project(new Vector3(0, 3.9f, 0.2f)).Y;
        double alone = ScreenRaster.VisibleDiscs(view, [strip])[0];
        Assert.InRange(alone, view.Project(new Vector3(0, 3.6f, 0)).Y - farEdge - 1, view.Project(new Vector3(0, 3.6f, 0)).Y - farEdge + 1);

        // A thicker piece just below hides that wall and the near part of the face, up to the line
        // its own top edge draws on the screen.
        var tall = Box(-1, 3.0f, 1, 3.6f, 0.5f);
        double visible = view.Project(new Vector3(0, 3.6f, 0.5f)).Y - farEdge;
        Assert.True(alone - visible > 5, $"the test wall should hide a few pixels, not {alone - visible:F1}");
        Assert.InRange(ScreenRaster.VisibleDiscs(view, [tall, strip])[1], visible - 1, visible + 1);

        // A piece covered entirely shows nothing, whichever is drawn first.
        var buried = Box(-0.2f, -0.2f, 0.2f, 0.2f, 0.1f);
        var lid = Box(-1, -1, 1, 1, 0.3f);
        Assert.Equal(0, ScreenRaster.VisibleDiscs(view, [lid, buried])[1]);
    }
}
