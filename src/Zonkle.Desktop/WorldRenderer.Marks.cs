using System.Numerics;
using Zonkle.Platform;
using PMaterial = Zonkle.Platform.Material;
using PMesh = Zonkle.Platform.Mesh;

namespace Zonkle.Desktop;

/// <summary>
/// The materials' marks over the board's pieces (leather's stitches, copper's verdigris along the
/// edge; see <see cref="SurfaceMarks"/>), drawn after the seams as one flat batch of the whole board.
/// Marks are made once per mesh, version and material and kept on the GPU while the pieces stand
/// still, as the seams are.
/// </summary>
internal sealed partial class WorldRenderer
{
    private const int MarkSlot = 2;

    private sealed class MarkSet
    {
        public Vector3[] Positions = Array.Empty<Vector3>();
        public uint[] Colors = Array.Empty<uint>();
        public int LastUsed;
    }

    private readonly record struct Mark(MarkSet Set, Matrix4x4 World);

    private readonly Dictionary<(int Mesh, int Version, PMaterial Material), MarkSet> _markSets = new();
    private List<Mark> _marksKept = new(), _marksNow = new();

    /// <summary>The marks of a piece in its material (null for none), made within the frame's upload budget.</summary>
    private MarkSet? MarksOf(PMesh mesh, PMaterial material)
    {
        if (!SurfaceMarks.HasMarks(material)) return null;
        var key = (mesh.Id, mesh.Version, material);
        if (!_markSets.TryGetValue(key, out var set))
        {
            if (!_meshes.TakeUpload()) return null;
            set = new MarkSet();
            if (SurfaceMarks.For(mesh, material) is { } marks)
            {
                set.Positions = marks.Positions;
                set.Colors = marks.Colors.Select(FlatBatch.Pack).ToArray();
            }
            _markSets[key] = set;
        }
        set.LastUsed = _frame;
        return set.Positions.Length > 0 ? set : null;
    }

    /// <summary>Draws the marks of the opaque pieces that have seams (the board's), in the seams' GL state.</summary>
    private void DrawSurfaceMarks(in FrameUniforms frame)
    {
        _marksNow.Clear();
        _batch.Begin(frame.ViewProjection);
        foreach (var e in _opaque)
        {
            if (e.Renderer.SeamColor == null || MarksOf(e.Renderer.Mesh!, e.Renderer.Material!) is not { } set) continue;
            if (IsStill(e.Renderer)) _marksNow.Add(new Mark(set, e.World));
            else _batch.AddTriangles(set.Positions, set.Colors, e.World);
        }
        _batch.Flush();
        if (_marksNow.Count == 0 && _marksKept.Count == 0) return;
        if (_batch.HasKept(MarkSlot) && _marksNow.SequenceEqual(_marksKept)) _batch.DrawKept(MarkSlot, frame.ViewProjection);
        else
        {
            _batch.BeginKept(frame.ViewProjection);
            foreach (var m in _marksNow) _batch.AddTriangles(m.Set.Positions, m.Set.Colors, m.World);
            var kept = _batch.FlushKept(MarkSlot);
            (_marksKept, _marksNow) = (_marksNow, _marksKept);
            if (!kept) _marksKept.Clear();
        }
    }

    private void FreeSurfaceMarks()
    {
        if (_frame % 30 != 0) return;
        foreach (var (key, set) in _markSets.ToArray())
            if (_frame - set.LastUsed >= FramesBeforeFree) _markSets.Remove(key);
    }
}
