/*
 * Tests ray casts, trigger events and body motion against a real engine loop without a window.
 * Each test hands Load a function that builds its nodes; Load stores it, loads the one registered
 * scene and runs a frame, after which the nodes can be examined. Motion tests then advance time
 * with RunSeconds and compare positions with values worked out by hand.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.EngineLayer;

/// <summary>
/// Scenes and physics are reached through static classes, so this class shares a collection with
/// others that use them and does not run beside them.
/// </summary>
[Collection("Statics")]
public sealed class PhysicsTests : IDisposable
{
    private readonly TempFolder _dir = new("phys", create: false);
    /// <summary>
    /// The registered scene calls this field when it is built, so it must be set before LoadScene.
    /// The empty default keeps it callable until then.
    /// </summary>
    private Action<Scene> _build = _ => { };
    private readonly HeadlessHost _host;

    public PhysicsTests()
    {
        _host = new HeadlessHost(new EngineConfig { DataDir = _dir, LogToConsole = false }, () =>
        {
            // The lambda reads _build at load time, not at registration; one registration thus
            // serves whatever scene a test supplies.
            SceneManager.Register("Test", s => _build(s));
        });
    }

    /// <summary>
    /// The frame run after the request is part of loading: tests use the nodes captured in their
    /// build function as soon as this returns.
    /// </summary>
    private void Load(Action<Scene> build)
    {
        _build = build;
        SceneManager.LoadScene("Test");
        _host.RunFrame();
    }

    /// <summary>An L-shaped slab: a ray through the missing corner must not hit it.</summary>
    private static Mesh LShape()
    {
        // Six corners in counter-clockwise order. The notch is the square where x and y both lie
        // between 1 and 2, with its inner corner at (1, 1).
        var outline = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        var verts = new List<Vector3>();
        foreach (var z in new[] { 0.1f, -0.1f })
            foreach (var p in outline) verts.Add(new Vector3(p.X, p.Y, z));
        // front faces as a fan from the reflex-free corner 0 would cross the notch; use explicit triangles
        ushort[] front = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5];
        var idx = new List<ushort>(front);
        // Vertices 0 to 5 are the outline at z = 0.1 and 6 to 11 the same corners at -0.1, so
        // adding 6 gives the matching back corner.
        idx.AddRange(front.Select(i => (ushort)(i + 6)));
        for (var i = 0; i < 6; i++)
        {
            // Wraps round, so the last wall joins corner 5 to corner 0 and the sides have no gap.
            // Each wall is two triangles.
            var j = (i + 1) % 6;
            idx.AddRange(new[] { (ushort)i, (ushort)j, (ushort)(j + 6), (ushort)i, (ushort)(j + 6), (ushort)(i + 6) });
        }
        var mesh = new Mesh { Vertices = verts.ToArray(), Indices = idx.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    [Fact]
    public void RaysHitTheExactTrianglesOfAMeshNotItsHull()
    {
        Node piece = null!;
        Load(s =>
        {
            piece = new Node("Piece") { Tag = "Puzzle Shape" };
            piece.LocalPosition = new Vector3(1, 1, 0);
            piece.AddComponent<MeshCollider>().Mesh = LShape();
        });

        // The piece stands at (1, 1), so a ray at world (1.5, 1.5) meets local (0.5, 0.5), which
        // is solid, and (2.5, 2.5) meets local (1.5, 1.5), in the notch. From z = 10 down to the
        // face at 0.1 is 9.9.
        Ray Down(float x, float y) => new(new Vector3(x, y, 10), -Vector3.UnitZ);
        Assert.True(Physics.Raycast(Down(1.5f, 1.5f), out var hit));
        Assert.Same(piece, hit.Node);
        Assert.Equal(0.1f, hit.Point.Z, 3);
        Assert.Equal(9.9f, hit.Distance, 3);
        Assert.False(Physics.Raycast(Down(2.5f, 2.5f), out _)); // in the notch, inside the hull
        Assert.False(Physics.Raycast(Down(5f, 5f), out _));

        // The same ray that hit before must now miss, as an inactive node takes no part in ray
        // casts.
        piece.SetActive(false);
        Assert.False(Physics.Raycast(Down(1.5f, 1.5f), out _));
    }

    [Fact]
    public void TheNearestColliderWinsAndTriggersAreSkipped()
    {
        // Seen from z = 20 the order is Volume, Near, Far. Far is created first, so returning the
        // first collider made would fail.
        Load(s =>
        {
            var far = new Node("Far") { LocalPosition = new Vector3(0, 0, -2) };
            far.AddComponent<BoxCollider>();
            var near = new Node("Near") { LocalPosition = new Vector3(0, 0, 2) };
            near.AddComponent<SphereCollider>();
            var volume = new Node("Volume") { LocalPosition = new Vector3(0, 0, 5) };
            volume.AddComponent<BoxCollider>().IsTrigger = true;
        });
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 20), -Vector3.UnitZ), out var hit));
        Assert.Equal("Near", hit.Node.Name);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 20), -Vector3.UnitZ), out hit, hitTriggers: true));
        Assert.Equal("Volume", hit.Node.Name);
    }

    private sealed class EnterLog : Component
    {
        /// <summary>
        /// A list rather than a flag, so a repeated entry shows up as a second name.
        /// </summary>
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.Node.Name);
    }

    [Fact]
    public void ADynamicBodyFallsThroughATriggerOnceAndKinematicBodiesFollowTheirNodes()
    {
        Node ball = null!, held = null!, volume = null!;
        Load(s =>
        {
            ball = new Node("Ball") { LocalPosition = new Vector3(0, 0, 0) };
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
            var body = ball.AddComponent<RigidBody>();
            body.Velocity = new Vector3(1, 0, 0);
            ball.AddComponent<EnterLog>();

            held = new Node("Held") { LocalPosition = new Vector3(5, 0, 0) };
            held.AddComponent<BoxCollider>();
            held.AddComponent<RigidBody>().IsKinematic = true;

            volume = new Node("Destroy Volume") { Tag = "Destroy Volume", LocalPosition = new Vector3(0, -5, 0) };
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(40, 1, 40);
            box.IsTrigger = true;
            volume.AddComponent<EnterLog>();
        });

        // The volume spans y from -5.5 to -4.5, so after one second the ball, near -4.9, is inside
        // it.
        _host.RunSeconds(1f);
        Assert.InRange(ball.Position.Y, -5.5f, -4.5f); // half g t² ≈ 4.9
        Assert.InRange(ball.Position.X, 0.9f, 1.1f);
        Assert.Equal(new Vector3(5, 0, 0), held.Position);

        // Moving the node by hand must stick: two more seconds of simulation may neither pull the
        // kinematic body back nor let it fall.
        held.LocalPosition = new Vector3(6, 1, 0);
        _host.RunSeconds(2f);
        Assert.Equal(new Vector3(6, 1, 0), held.Position);
        // Both sides are told of the contact, once each, though the ball spends many steps inside
        // and then leaves below.
        Assert.Equal(["Ball"], volume.GetComponent<EnterLog>()!.Entered);
        Assert.Equal(["Destroy Volume"], ball.GetComponent<EnterLog>()!.Entered);
    }

    [Fact]
    public void SwitchingToKinematicStopsTheBodyWhereItIs()
    {
        Node box = null!;
        Load(s =>
        {
            box = new Node("Box");
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            box.AddComponent<RigidBody>().Velocity = new Vector3(0, 5, 0);
        });
        _host.RunSeconds(0.3f);
        var body = box.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        // Taken after the switch and compared exactly, so even a small drift or one more step of
        // gravity would fail.
        var at = box.Position;
        _host.RunSeconds(0.5f);
        Assert.Equal(at, box.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.IsKinematic = false;
        // Velocity was cleared by the switch, so it is given anew once the body is dynamic. Half a
        // second at 3 gives about 1.5 along z, where gravity has no part.
        body.Velocity = new Vector3(0, 0, 3);
        _host.RunSeconds(0.5f);
        Assert.True(box.Position.Z > at.Z + 1);
    }

    public void Dispose()
    {
        // The host goes first because its data directory is the folder removed next.
        _host.Dispose();
        _dir.Dispose();
    }
}
