/*
 * Computes the gem positions of each bonus layout from a formula. BonusLayout turns each list that
 * All yields into a node, and BonusManager draws one at random. The order within a list matters:
 * the index sets a gem's colour and its turn in the highlight wave.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The gem layouts of the bonus level, in world units on the board's plane.</summary>
internal static class BonusShapes
{
    public static IEnumerable<(string Name, List<Vector2> Points)> All()
    {
        yield return ("Heart", Heart());
        yield return ("Diamond", Diamond());
        yield return ("Spiral", Spiral());
        yield return ("Waves", Waves());
    }

    private static List<Vector2> Heart()
    {
        var list = new List<Vector2>();
        for (var y = 3.2f; y >= -4.2f; y -= 0.95f)
            for (var x = -3.0f; x <= 3.01f; x += 0.95f)
            {
                var nx = x / 3.1f;
                var ny = (y + 0.3f) / 3.7f;
                // The heart curve (x² + y² - 1)³ - x²y³: grid points where it is zero or less lie
                // inside. The centre gives -1 and is kept.
                var f = MathF.Pow(nx * nx + ny * ny - 1, 3) - nx * nx * ny * ny * ny;
                if (f <= 0) list.Add(new Vector2(x, y - 0.2f));
            }
        return list;
    }

    private static List<Vector2> Diamond()
    {
        var list = new List<Vector2>();
        for (var row = -4; row <= 4; row++)
        {
            // Rows hold 1 to 5 gems and back, 25 in all; subtracting (count - 1) / 2 centres each
            // row.
            var count = 5 - Math.Abs(row);
            for (var k = 0; k < count; k++) list.Add(new Vector2((k - (count - 1) / 2f) * 1.05f, row * -0.92f - 0.5f));
        }
        return list;
    }

    private static List<Vector2> Spiral()
    {
        var list = new List<Vector2>();
        var angle = 0f;
        for (var i = 0; i < 30; i++)
        {
            var r = 0.3f + 0.16f * angle;
            list.Add(new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle) * 1.3f - 0.6f));
            // Divides the step by the radius to keep neighbours about 1.05 apart; the 0.75 floor
            // limits the turn near the centre to 1.4 rad.
            angle += 1.05f / MathF.Max(0.75f, r);
        }
        return list;
    }

    private static List<Vector2> Waves()
    {
        var list = new List<Vector2>();
        for (var row = 0; row < 5; row++)
            for (var k = 0; k < 6; k++)
            {
                var x = -2.6f + k * 1.04f;
                // Adding the row to the phase shifts each wave against the one above.
                list.Add(new Vector2(x, 3.0f - row * 1.7f + 0.45f * MathF.Sin(x * 1.4f + row)));
            }
        return list;
    }
}
