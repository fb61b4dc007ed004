using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Zonkle.Desktop;

/// <summary>
/// Flat-coloured triangles of many pieces, moved into world space on the CPU and drawn in a few
/// calls: the seams and drop shadows of a board cost one draw each instead of one per piece. A
/// software rasteriser pays a fixed price per draw call on the main thread, larger than the
/// price of moving a few thousand vertices here.
/// </summary>
internal sealed unsafe class FlatBatch : IDisposable
{
    /// <summary>Vertices per buffer (whole triangles); a fuller batch goes on in the next buffer.</summary>
    public const int Capacity = 3 * 8192;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly Shader _shader;
    private readonly int _mvp;
    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly uint[] _colors = new uint[Capacity];
    // a buffer is filled once per frame: refilling one a pending draw still reads could stall the driver
    private readonly List<RlMesh> _buffers = new();
    private int _count, _nextBuffer;
    private Matrix4x4 _viewProjection;

    public bool Ready { get; }

    /// <summary>Draw calls made since the last <see cref="BeginFrame"/>.</summary>
    public int Draws { get; private set; }

    public FlatBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Ready = Raylib.IsShaderValid(_shader);
        _mvp = Ready ? Raylib.GetShaderLocation(_shader, "mvp") : -1;
    }

    public void BeginFrame()
    {
        _nextBuffer = 0;
        _count = 0;
        Draws = 0;
    }

    /// <summary>Starts a run of triangles seen through one camera; <see cref="Flush"/> draws them.</summary>
    public void Begin(Matrix4x4 viewProjection)
    {
        _viewProjection = viewProjection;
        _count = 0;
    }

    /// <summary>Triangles given as a vertex list, three per triangle, moved by a world matrix.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> local, Matrix4x4 world, uint color)
    {
        for (var start = 0; start + 2 < local.Length;)
        {
            if (_count + 3 > Capacity) Flush();
            var n = Math.Min(local.Length - start, Capacity - _count) / 3 * 3;
            var dst = _positions.AsSpan(_count, n);
            for (var i = 0; i < n; i++) dst[i] = Vector3.Transform(local[start + i], world);
            _colors.AsSpan(_count, n).Fill(color);
            _count += n;
            start += n;
        }
    }

    /// <summary>Triangles given as a vertex list with a colour at each corner, moved by a world matrix.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> local, ReadOnlySpan<uint> colors, Matrix4x4 world)
    {
        var n = Math.Min(local.Length, colors.Length) / 3 * 3;
        for (var i = 0; i < n; i += 3)
        {
            if (_count + 3 > Capacity) Flush();
            for (var k = 0; k < 3; k++)
            {
                _positions[_count] = Vector3.Transform(local[i + k], world);
                _colors[_count++] = colors[i + k];
            }
        }
    }

    /// <summary>Triangles with a colour at each corner, moved by a world matrix.</summary>
    public void AddColored(List<Vector3> local, List<uint> colors, Matrix4x4 world) =>
        AddTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(local), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors), world);

    /// <summary>
    /// The faces of an indexed mesh that the camera sees from the front, moved by a world matrix:
    /// faces turned away are left out here, as culling would drop them, so the driver never
    /// shades or sets them up. With <paramref name="bothSides"/> a face turned away is kept the
    /// other way round, as a mesh drawn without culling shows it. Drawn with back faces culled.
    /// </summary>
    public void AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<ushort> indices, Matrix4x4 world, uint color, bool bothSides)
    {
        var clip = world * _viewProjection;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            if (_count + 3 > Capacity) Flush();
            int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
            if (ia >= vertices.Length || ib >= vertices.Length || ic >= vertices.Length) continue;
            Vector3 la = vertices[ia], lb = vertices[ib], lc = vertices[ic];
            var facing = Facing(Vector4.Transform(la, clip), Vector4.Transform(lb, clip), Vector4.Transform(lc, clip));
            if (facing < 0)
            {
                if (!bothSides) continue;
                (lb, lc) = (lc, lb);
            }
            _positions[_count] = Vector3.Transform(la, world);
            _positions[_count + 1] = Vector3.Transform(lb, world);
            _positions[_count + 2] = Vector3.Transform(lc, world);
            _colors.AsSpan(_count, 3).Fill(color);
            _count += 3;
        }
    }

    /// <summary>Which way a triangle turns on screen: positive counter-clockwise (a front face), 0 when unsure (it crosses the eye's plane).</summary>
    private static float Facing(Vector4 a, Vector4 b, Vector4 c)
    {
        if (a.W <= 1e-6f || b.W <= 1e-6f || c.W <= 1e-6f) return 0;
        float ax = a.X / a.W, ay = a.Y / a.W, bx = b.X / b.W, by = b.Y / b.W, cx = c.X / c.W, cy = c.Y / c.W;
        return (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
    }

    /// <summary>Draws what was added, in the GL state the caller set (depth, blending, culling).</summary>
    public void Flush()
    {
        if (_count == 0 || !Ready) return;
        if (_keeping) _split = true;
        var mesh = NextBuffer();
        fixed (Vector3* p = _positions)
            Raylib.UpdateMeshBuffer(mesh, 0, p, _count * sizeof(Vector3), 0);
        fixed (uint* c = _colors)
            Raylib.UpdateMeshBuffer(mesh, 3, c, _count * sizeof(uint), 0);
        Rlgl.EnableShader(_shader.Id);
        var mvp = Matrix4x4.Transpose(_viewProjection);
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, mvp);
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            Rlgl.DrawVertexArray(0, _count);
            Draws++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _count = 0;
    }

    // runs kept on the GPU and drawn again while what they show stays the same, one per slot
    public const int KeptSlots = 3;
    private readonly RlMesh[] _kept = new RlMesh[KeptSlots];
    private readonly int[] _keptCount = new int[KeptSlots];
    private bool _keeping, _split;

    /// <summary>True when the run of a slot can be drawn again (see <see cref="FlushKept"/>).</summary>
    public bool HasKept(int slot) => _kept[slot].VaoId != 0 && _keptCount[slot] > 0;

    /// <summary>Starts a run that <see cref="FlushKept"/> keeps.</summary>
    public void BeginKept(Matrix4x4 viewProjection)
    {
        Begin(viewProjection);
        _keeping = true;
        _split = false;
    }

    /// <summary>Draws the run and keeps it in a slot, unless it was too long for one buffer; false then.</summary>
    public bool FlushKept(int slot)
    {
        _keeping = false;
        if (_split || !Ready)
        {
            Flush();
            _keptCount[slot] = 0;
            return false;
        }
        MakeKept(slot);
        _keptCount[slot] = _count;
        if (_count > 0)
        {
            fixed (Vector3* p = _positions)
                Raylib.UpdateMeshBuffer(_kept[slot], 0, p, _count * sizeof(Vector3), 0);
            fixed (uint* c = _colors)
                Raylib.UpdateMeshBuffer(_kept[slot], 3, c, _count * sizeof(uint), 0);
        }
        DrawKept(slot, _viewProjection);
        _count = 0;
        return true;
    }

    private void MakeKept(int slot)
    {
        if (_kept[slot].VaoId != 0) return;
        var m = new RlMesh(Capacity, Capacity / 3);
        m.AllocVertices();
        m.AllocColors();
        Raylib.UploadMesh(ref m, true);
        _kept[slot] = m;
    }

    /// <summary>Draws the run kept in a slot again, in the GL state the caller set.</summary>
    public void DrawKept(int slot, Matrix4x4 viewProjection)
    {
        if (!HasKept(slot) || !Ready) return;
        Rlgl.EnableShader(_shader.Id);
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(viewProjection));
        if (Rlgl.EnableVertexArray(_kept[slot].VaoId))
        {
            Rlgl.DrawVertexArray(0, _keptCount[slot]);
            Draws++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public int Buffers => _buffers.Count;

    private RlMesh NextBuffer()
    {
        if (_nextBuffer == _buffers.Count)
        {
            var m = new RlMesh(Capacity, Capacity / 3);
            m.AllocVertices();
            m.AllocColors();
            Raylib.UploadMesh(ref m, true);
            _buffers.Add(m);
        }
        return _buffers[_nextBuffer++];
    }

    // buffers a busy frame fills (backdrop, pattern, covered marks, seams and shadows that move): made
    // before the first board, as a new one in a screen's first frame would stall it
    private const int BuffersMadeAhead = 6;

    /// <summary>Draws a speck in each state the batches are drawn in, so the driver prepares its code before a board needs it.</summary>
    public void WarmUp()
    {
        while (_buffers.Count < BuffersMadeAhead)
        {
            _nextBuffer = _buffers.Count;
            NextBuffer();
        }
        _nextBuffer = 0;
        for (var slot = 0; slot < KeptSlots; slot++) MakeKept(slot);
        var speck = new[] { Vector3.Zero, new Vector3(1e-4f, 0, 0), new Vector3(0, 1e-4f, 0) };
        Rlgl.EnableDepthTest();
        foreach (var depthWrites in new[] { true, false })
        {
            if (depthWrites) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
            Begin(Matrix4x4.Identity);
            AddTriangles(speck, Matrix4x4.Identity, 0);
            Flush();
        }
        // the marks over covered rectangles (depth only), and the backdrop's bands tested against them
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Begin(Matrix4x4.Identity);
        AddTriangles(speck, Matrix4x4.Identity, 0);
        Flush();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Begin(Matrix4x4.Identity);
        AddTriangles(speck, Matrix4x4.Identity, 0);
        Flush();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Draws = 0;
    }

    /// <summary>A colour as the vertex colour attribute reads it (bytes r, g, b, a).</summary>
    public static uint Pack(Vector4 c)
    {
        static uint B(float v) => (uint)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
        return B(c.X) | B(c.Y) << 8 | B(c.Z) << 16 | B(c.W) << 24;
    }

    public void Dispose()
    {
        foreach (var m in _buffers) Raylib.UnloadMesh(m);
        _buffers.Clear();
        for (var i = 0; i < KeptSlots; i++)
        {
            if (_kept[i].VaoId != 0) Raylib.UnloadMesh(_kept[i]);
            _kept[i] = default;
        }
        if (Ready) Raylib.UnloadShader(_shader);
    }
}
