/*
 * Keeps a particle list for each effect the game has live, and draws those particles and the
 * trails through raylib's immediate-mode quads. Simulate brings the lists up to date from the
 * effects' settings and play counts; Draw then reads them without changing them. The lists hang on
 * the effect objects themselves, so an effect missing from one Simulate call loses its particles
 * at once. The four textures are computed in the constructor and live on the graphics card, so
 * both construction and Dispose need the window to be open.
 */
using System.Numerics;
using Raylib_cs;
using Zonkle.Platform;
using PColor = Zonkle.Platform.Color;

namespace Zonkle.Desktop;

/// <summary>
/// Particles simulated here from each effect's settings (the game only plays and stops them) and
/// trail ribbons, drawn as camera-facing quads.
/// </summary>
internal sealed unsafe class Effects : IDisposable
{
    /// <summary>
    /// At the cap Emit stops early, and the particles it leaves out are dropped, not made up later.
    /// </summary>
    private const int MaxParticlesPerEffect = 600;

    private static readonly PColor[] ConfettiColors =
    [
        PColor.Hex("#FF4F6D"), PColor.Hex("#FFC83D"), PColor.Hex("#3ED598"), PColor.Hex("#3E8EF7"),
        PColor.Hex("#B45CFF"), PColor.Hex("#FF8A3D"),
    ];

    private readonly Dictionary<ParticleEffect, EffectState> _states = new();
    /// <summary>
    /// Scratch list for Simulate, kept as a field so that no new list is made per call.
    /// </summary>
    private readonly List<ParticleEffect> _gone = new();
    private readonly Random _random = new(12345); // looks only: never touches the game's random source
    private readonly Texture2D _dot, _ring, _star, _square;

    public Effects()
    {
        // Squaring the smooth falloff gathers the light in the middle: halfway out, Smooth gives
        // 0.5 and the alpha is 0.25.
        _dot = MakeTexture((x, y) => Smooth(1 - Radius(x, y)) * Smooth(1 - Radius(x, y)));
        _ring = MakeTexture((x, y) =>
        {
            // Full at radius 0.8 and gone 0.14 to either side, at 0.66 and 0.94, so the band ends
            // before the texture's edge.
            var r = Radius(x, y);
            return MathF.Max(0, 1 - MathF.Abs(r - 0.8f) / 0.14f);
        });
        _star = MakeTexture((x, y) =>
        {
            var dx = MathF.Abs(x * 2 - 1);
            var dy = MathF.Abs(y * 2 - 1);
            // On an axis dx * dy is 0, so an arm only fades to half strength at its tip; on the
            // diagonal the product cuts it off at about 0.17.
            var cross = MathF.Max(0, 1 - dx * dy * 28 - (dx + dy) * 0.5f);
            // A round core that ends at radius 1 / 2.2, about 0.45. It adds to the cross, hence
            // the clamp below.
            var core = Smooth(1 - Radius(x, y) * 2.2f);
            return Math.Clamp(cross + core, 0, 1);
        });
        _square = MakeTexture((x, y) => 1f);
    }

    public int ParticleCount => _states.Values.Sum(s => s.Particles.Count);

    /// <summary>
    /// Distance from the texture's centre for coordinates 0 to 1: 0 in the middle, 1 at the
    /// mid-edges, and held at 1 in the corners.
    /// </summary>
    private static float Radius(float x, float y) => MathF.Min(1, MathF.Sqrt((x * 2 - 1) * (x * 2 - 1) + (y * 2 - 1) * (y * 2 - 1)));
    /// <summary>
    /// Smoothstep: flat at both ends, so shapes fade without a visible rim. 0.25 gives about 0.16.
    /// </summary>
    private static float Smooth(float t) => t <= 0 ? 0 : t >= 1 ? 1 : t * t * (3 - 2 * t);

    private static Texture2D MakeTexture(Func<float, float, float> alpha)
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Samples at pixel centres, which keeps the shape symmetrical across the even 64-pixel
            // width.
            var a = Math.Clamp(alpha((x + 0.5f) / size, (y + 0.5f) / size), 0, 1);
            var i = (y * size + x) * 4;
            // White everywhere, so the vertex colour sets the tint and only alpha carries the
            // shape.
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(a * 255);
        }
        fixed (byte* p = pixels)
        {
            // The image borrows the pinned array, so it is uploaded inside the fixed block and
            // must not go to UnloadImage, which would free memory raylib does not own.
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    /// <summary>Moves the particles of the live effects (in scene order); effects no longer live are forgotten.</summary>
    public void Simulate(float dt, IReadOnlyList<ParticleEffect> live)
    {
        // Marks all states unseen; those still unmarked after the loop belong to effects that are
        // no longer live.
        foreach (var s in _states.Values) s.Seen = false;
        foreach (var fx in live)
        {
            if (!_states.TryGetValue(fx, out var state))
            {
                // Starts with the current play count so that Step does not see a new play and emit
                // the burst a second time.
                state = new EffectState { PlayCount = fx.PlayCount };
                _states[fx] = state;
                if (fx.IsPlaying) Emit(fx, state, fx.Burst); // it was started before we first saw it
            }
            state.Seen = true;
            // Runs for stopped effects too, so the particles already out finish their lives.
            Step(fx, state, dt);
        }
        _gone.Clear();
        foreach (var (fx, s) in _states) if (!s.Seen) _gone.Add(fx);
        foreach (var fx in _gone) _states.Remove(fx);
    }

    private void Step(ParticleEffect fx, EffectState state, float dt)
    {
        // A changed count means the effect was played again. Several plays between two calls give
        // one burst, and older particles stay.
        if (fx.PlayCount != state.PlayCount)
        {
            state.PlayCount = fx.PlayCount;
            state.Accumulator = 0;
            Emit(fx, state, fx.Burst);
        }
        if (fx.IsPlaying && fx.Rate > 0 && (fx.Loop || GameTime.Time - fx.StartedAt < fx.Duration))
        {
            // Carries the fraction of a particle between frames. Rate 30 at 0.05 s adds 1.5: the
            // first step emits 1 and keeps 0.5, the next reaches 2 and emits 2.
            state.Accumulator += fx.Rate * dt;
            var count = (int)state.Accumulator;
            state.Accumulator -= count;
            Emit(fx, state, count);
        }
        var style = fx.Style;
        var list = state.Particles;
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // A copy of the struct: changes are lost unless it is written back at the end of the
            // pass.
            var p = list[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                list.RemoveAt(i);
                continue;
            }
            p.Velocity.Y -= fx.Gravity * dt;
            if (style == "confetti")
            {
                // The power of dt keeps 35% of the speed per second at any frame rate.
                p.Velocity *= MathF.Pow(0.35f, dt); // paper drifts
                p.Velocity.X += MathF.Sin(p.Age * 6 + p.Seed * 10) * dt * 1.5f;
            }
            else if (style == "explosion") p.Velocity *= MathF.Pow(0.2f, dt);
            // Uses the velocity just updated, so this step's gravity and drag already count.
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            list[i] = p;
        }
    }

    private void Emit(ParticleEffect fx, EffectState state, int count)
    {
        var origin = fx.Node.Position;
        // The floor keeps Life above zero, as Draw divides by it.
        var life = MathF.Max(0.05f, fx.Lifetime);
        for (var i = 0; i < count && state.Particles.Count < MaxParticlesPerEffect; i++)
        {
            var dir = RandomDirection() * fx.Spread;
            // Between 45% and 100% of the set speed, so a burst fills a volume instead of a thin
            // shell.
            var speed = fx.Speed * (0.45f + 0.55f * (float)_random.NextDouble());
            var velocity = dir * speed;
            var color = fx.StartColor;
            var end = fx.EndColor;
            if (fx.Style == "confetti")
            {
                velocity.Y += fx.Speed * 0.6f;
                // White stands for "no colour chosen": each piece takes one from the palette and
                // keeps its hue while fading to the effect's end alpha.
                if (IsWhite(color))
                {
                    color = ConfettiColors[_random.Next(ConfettiColors.Length)];
                    end = color.WithAlpha(fx.EndColor.A);
                }
            }
            // A ring starts exactly at the origin with full life and size; other styles are
            // scattered. Positions are fixed at birth, so particles do not follow a node that
            // moves on.
            state.Particles.Add(new Particle
            {
                Position = origin + (fx.Style == "ring" ? Vector3.Zero : RandomDirection() * fx.StartSize * 0.3f),
                Velocity = velocity,
                Life = life * (fx.Style == "ring" ? 1 : 0.7f + 0.3f * (float)_random.NextDouble()),
                Size = fx.StartSize * (fx.Style == "ring" ? 1 : 0.7f + 0.6f * (float)_random.NextDouble()),
                Start = color,
                End = end,
                Angle = (float)_random.NextDouble() * MathF.Tau,
                Spin = ((float)_random.NextDouble() - 0.5f) * 12,
                Seed = (float)_random.NextDouble(),
            });
        }
    }

    private static bool IsWhite(PColor c) => c.R > 0.98f && c.G > 0.98f && c.B > 0.98f;

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit sphere, since normalising the corners
    /// too would favour the diagonals. About half pass. Tiny vectors are refused to avoid dividing
    /// by almost zero.
    /// </summary>
    private Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>Draws with the world matrices already set; depth test on, depth writes off.</summary>
    public void Draw(Matrix4x4 view, Vector3 cameraPos, IReadOnlyList<Trail> trails)
    {
        // The columns of the view rotation are the camera's right and up axes in world space.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        // Otherwise the transparent corners of a near quad would hide quads drawn later behind it.
        Rlgl.DisableDepthMask();
        DrawTrails(cameraPos, trails);
        foreach (var (fx, state) in _states)
        {
            if (state.Particles.Count == 0) continue;
            var (texture, additive) = fx.Style switch
            {
                "sparkle" or "stars" or "star" => (_star, true),
                "ring" => (_ring, false),
                "confetti" => (_square, false),
                "glow" => (_dot, true),
                _ => (_dot, false),
            };
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var p in state.Particles)
            {
                // Stays below 1, because Simulate removes a particle once its age reaches its
                // life.
                var t = p.Age / p.Life;
                var color = PColor.Lerp(p.Start, p.End, t);
                var size = p.Size * SizeOverLife(fx.Style, t);
                var (sin, cos) = MathF.SinCos(p.Angle);
                var axisX = (right * cos + up * sin) * size * 0.5f;
                // Confetti changes its half-height between 0.3 and 0.55 of its size, which looks
                // like paper tumbling.
                var axisY = (up * cos - right * sin) * size * (fx.Style == "confetti" ? 0.3f + 0.25f * MathF.Abs(MathF.Sin(p.Age * 9 + p.Seed * 6)) : 0.5f);
                // Dots and rings look the same at any angle, so their rotation is left out.
                if (fx.Style is not ("confetti" or "sparkle" or "stars" or "star"))
                {
                    axisX = right * size * 0.5f;
                    axisY = up * size * 0.5f;
                }
                Quad(p.Position, axisX, axisY, color);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (additive)
            {
                // Quads wait in rlgl's batch; they have to be sent while additive blending is
                // still set.
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Scale for t from 0 to 1. A ring grows quickly, then slowly, from 0.3 to 1.4, with 1.125 at
    /// halfway. Stars start at about 0.45, peak at t = 0.25 and are gone from about 0.61 on.
    /// </summary>
    private static float SizeOverLife(string style, float t) => style switch
    {
        "ring" => 0.3f + 1.1f * (1 - (1 - t) * (1 - t)),
        "sparkle" or "stars" or "star" => MathF.Sin(MathF.PI * MathF.Min(1, t * 1.4f + 0.15f)),
        "explosion" => 1 - 0.6f * t,
        "confetti" => 1,
        _ => 1 - 0.5f * t,
    };

    /// <summary>
    /// The axes are half extents, so the corners lie at c plus or minus each. The colour is set
    /// once and holds for all four vertices.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 ax, Vector3 ay, PColor color)
    {
        var rl = color.Rl();
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        Rlgl.TexCoord2f(0, 0);
        Vertex(c - ax + ay);
        Rlgl.TexCoord2f(0, 1);
        Vertex(c - ax - ay);
        Rlgl.TexCoord2f(1, 1);
        Vertex(c + ax - ay);
        Rlgl.TexCoord2f(1, 0);
        Vertex(c + ax + ay);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void DrawTrails(Vector3 cameraPos, IReadOnlyList<Trail> trails)
    {
        foreach (var trail in trails)
        {
            // A ribbon needs two points to make one segment.
            if (trail.Points.Count < 2) continue;
            var points = trail.Points;
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var i = 0; i + 1 < points.Count; i++)
            {
                var a = points[i];
                var b = points[i + 1];
                var dir = b.Position - a.Position;
                // Points that coincide give no direction, and a segment aimed straight at the
                // camera gives no side; normalising either zero vector would yield NaN.
                if (dir.LengthSquared() < 1e-10f) continue;
                var toCamera = cameraPos - a.Position;
                // Perpendicular to both the segment and the line of sight, which turns the
                // ribbon's flat face to the camera.
                var side = Vector3.Cross(dir, toCamera);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                var wa = side * trail.WidthAt(a) * 0.5f;
                var wb = side * trail.WidthAt(b) * 0.5f;
                var ca = trail.ColorAt(a).Rl();
                var cb = trail.ColorAt(b).Rl();
                // the texture's middle row: full along the ribbon, soft at its edges
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Rlgl.TexCoord2f(0.5f, 0);
                Vertex(a.Position + wa);
                Rlgl.TexCoord2f(0.5f, 1);
                Vertex(a.Position - wa);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Rlgl.TexCoord2f(0.5f, 1);
                Vertex(b.Position - wb);
                Rlgl.TexCoord2f(0.5f, 0);
                Vertex(b.Position + wb);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadTexture(_ring);
        Raylib.UnloadTexture(_star);
        Raylib.UnloadTexture(_square);
        _states.Clear();
    }

    private sealed class EffectState
    {
        public List<Particle> Particles { get; } = new();
        public int PlayCount { get; set; }
        /// <summary>
        /// The part of a particle still owed, below 1 after each step.
        /// </summary>
        public float Accumulator { get; set; }
        /// <summary>
        /// Means something only while Simulate runs.
        /// </summary>
        public bool Seen { get; set; }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public PColor Start;
        public PColor End;
        public float Angle;
        /// <summary>
        /// Radians per second, between -6 and 6.
        /// </summary>
        public float Spin;
        /// <summary>
        /// Random phase from 0 to 1, so confetti pieces do not sway and flutter in step.
        /// </summary>
        public float Seed;
    }
}
