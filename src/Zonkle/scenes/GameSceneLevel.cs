/*
 * Fills a LevelManager's fields with the objects a level plays with. Wire is the way in: it takes
 * the camera and puzzle container the caller has made, gives both an animator, and builds the
 * backdrop, fall volumes, key and weapon holder. Marks, trails, gems, confetti and sparkles are
 * stored as delegates that build a new node when called, while explosion, pieces and key are built
 * once. The camera and key clips work from a rest pose read during the build, so those nodes must
 * already stand at rest then.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The level's parts of "Game Scene": board, marks, effects, reward panel, keys, hint buttons, stand-in screens.</summary>
internal static class GameSceneLevel
{
    /// <summary>
    /// The order counts: Looks builds its materials in this order, so an index into
    /// environmentMaterials picks the look named here at the same index. Each name is also the name
    /// of a JSON file under Environments.
    /// </summary>
    public static readonly string[] EnvironmentLooks = { "Cream", "Lemon", "Mint", "Night", "Peach", "Sky" };

    public static void Wire(LevelManager level, Camera camera, Node puzzleContainer, Node hud)
    {
        level.gameCamera = camera;
        level.CameraAnimator = CameraAnimator(camera.Node);
        level.puzzleContainer = puzzleContainer;
        level.puzzleContainerAnimator = ContainerAnimator(puzzleContainer);
        level.puzzlePiecesPhysicMaterial = new PhysicMaterial(Friction: 0.4f, Bounciness: 0.35f);
        level.hintMaterial = MaterialLoader.Load("Theme Presets/Hint Material");
        level.overlayCamera = new Node("Overlay Camera");
        level.overlayCamera.SetActive(false);

        Environment(level);
        Volumes();

        level.confettiTemplate = parent => Effect(parent, "confetti", burst: 160, lifetime: 2.6f, speed: 9, gravity: -9, size: 0.22f,
            position: new Vector3(0, 6.5f, 3), spread: new Vector3(6, 0.5f, 1));
        // Burst 0 means the sparkle lives on its rate of 28 and its loop, unlike the confetti's
        // single burst of 160.
        level.shinyTemplate = parent => Effect(parent, "sparkle", burst: 0, lifetime: 1.1f, speed: 0.6f, gravity: 0, size: 0.3f,
            position: new Vector3(0, 0, 1.5f), spread: new Vector3(5, 7, 0.5f), rate: 28, loop: true, color: Palette.Glow);
        var explosion = Effect(puzzleContainer, "explosion", burst: 70, lifetime: 0.9f, speed: 11, gravity: -6, size: 0.28f,
            position: new Vector3(0, 0, 1), spread: Vector3.One, color: Palette.Burst);
        explosion.Node.Name = "Explosion Particle";
        level.explosionParticle = explosion.Node;
        // The level holds this effect as a bare node that starts switched off, so it must be
        // activated to be seen. The pieces effect below stays active and is held as the component.
        explosion.Node.SetActive(false);
        var pieces = Effect(puzzleContainer, "pieces", burst: 90, lifetime: 1.4f, speed: 8, gravity: -12, size: 0.18f,
            position: new Vector3(0, 0, 1), spread: new Vector3(3, 4, 0.5f), color: Palette.PieceChips);
        pieces.Node.Name = "Pieces Particle";
        level.piecesParticle = pieces;

        level.tapPointTemplate = parent => Mark(parent, "Tap Point", Palette.SoftWhite, 0.35f, 0.35f);
        level.hitMarkTemplate = parent => Mark(parent, "Hit Mark", Palette.Confetti, 0.8f, 0.45f);
        level.missMarkTemplate = parent => Mark(parent, "Miss Mark", Palette.MissRing, 0.6f, 0.4f);
        level.trailTemplate = parent => TrailObject.Create(Vector3.Zero, parent);
        // These factories take no parent and return a loose node, so the caller has to place the
        // gem. Each carries the level's camera along for GemFlight.
        level.gemTemplates = new Func<Node>[] { () => Gem(Palette.Gem, camera), () => Gem(Palette.Mint, camera), () => Gem(Palette.GemViolet, camera) };

        level.keyObject = Key(puzzleContainer);
        Weapon(level, puzzleContainer);
    }

    private static Animator CameraAnimator(Node cameraNode)
    {
        // Both camera clips write rest plus an offset and never add to the current position, so
        // repeated or interrupted shakes cannot make the camera drift.
        var rest = cameraNode.LocalPosition;
        var a = cameraNode.AddComponent<Animator>();
        a.OnTrigger("tap").Add(0, 0.16f, t => cameraNode.LocalPosition = rest + new Vector3(0, 0, -0.12f * MathF.Sin(t * MathF.PI)), Ease.Linear);
        // The swing starts at 0.18 and shrinks to 0 at t = 1, which lands the camera exactly on
        // rest. Different speeds for x and y (70 and 55) keep the path from being a plain circle.
        a.OnTrigger("explosion").Add(0, 0.4f, t =>
        {
            var amp = 0.18f * (1 - t);
            cameraNode.LocalPosition = rest + new Vector3(amp * MathF.Sin(t * 70), amp * MathF.Cos(t * 55), 0);
        }, Ease.Linear);
        return a;
    }

    private static Animator ContainerAnimator(Node container)
    {
        var a = container.AddComponent<Animator>();
        // each hit squashes the figure and lets it spring back, so the blow is felt even without gems
        a.OnTrigger("hit").Add(0, 0.32f, t =>
        {
            // One full sine wave, damped. At t = 0.25, k is about 0.42, so the figure is 1.04 wide
            // and 0.94 high; at t = 0.75, k is about -0.07 and it stretches slightly the other
            // way. At t = 1 the sine is back at 0 and the scale at 1.
            var k = MathF.Sin(t * MathF.PI * 2) * MathF.Exp(-3.5f * t);
            container.LocalScale = new Vector3(1 + 0.1f * k, 1 - 0.14f * k, 1);
        }, Ease.Linear);
        a.OnTrigger("win").Add(0, 0.8f, t =>
        {
            // a little turn towards one of three directions, back to rest
            var dir = a.GetInteger("direction") - 1;
            // A half wave, 0 at both ends and 1 halfway. Directions 0, 1 and 2 give dir -1, 0 and
            // 1, so the yaw peaks at -0.18, 0 or 0.18 radians, with the same 0.08 pitch each time.
            // Rotation and scale are overwritten whole, so the container's rest must be no
            // rotation and scale 1.
            var k = MathF.Sin(t * MathF.PI);
            container.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.18f * dir * k, 0.08f * k, 0);
            container.LocalScale = new Vector3(1 + 0.05f * k);
        }, Ease.Linear);
        a.OnTrigger("exit").Move(container, Vector3.Zero, new Vector3(0, -16, 0), 0.6f, ease: Ease.InCubic);
        return a;
    }

    private static void Environment(LevelManager level)
    {
        var backdrop = new Node("Environment") { LocalPosition = new Vector3(0, 0, -20) };
        var renderer = backdrop.AddComponent(new MeshRenderer { Mesh = BackdropQuad.Value, CastShadows = false });
        // No material is set on the renderer here; the level gets the mesh and the looks side by
        // side and has to pair them.
        level.environmentMeshes = new[] { renderer };
        level.environmentMaterials = Looks.Value;
    }

    // read once per run: every level scene shares the same quad and looks, which nothing changes
    private static readonly Lazy<Mesh> BackdropQuad = new(() => PuzzleTemplates.Box(26, 46, 0.01f));
    private static readonly Lazy<Material[]> Looks = new(() => EnvironmentLooks.Select(EnvironmentMaterial).ToArray());

    /// <summary>A backdrop look: a vertical gradient with an optional pattern.</summary>
    public static Material EnvironmentMaterial(string name)
    {
        var m = new Material("environment") { Name = "Environments/" + name };
        try
        {
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(AssetPaths.Resolve("Environments/" + name + ".json")));
            Color Read(string key, Color fallback)
            {
                // A missing key or fewer than three numbers gives the fallback, and a missing
                // fourth number means opaque: [1, 0.5, 0] gets alpha 1. A value that is no array
                // throws InvalidOperationException, which drops the whole look to the default
                // below.
                var arr = json?[key]?.AsArray();
                if (arr == null || arr.Count < 3) return fallback;
                return new Color((float)arr[0]!, (float)arr[1]!, (float)arr[2]!, arr.Count > 3 ? (float)arr[3]! : 1);
            }
            m.SetColor("top", Read("top", Palette.BackdropTop));
            m.SetColor("bottom", Read("bottom", Palette.BackdropBottom));
            m.SetColor("patternColor", Read("patternColor", Palette.BackdropPattern));
            var pattern = json?["pattern"]?.GetValue<string>() ?? "none";
            // An unknown pattern word ends at 0, just like "none", without a warning.
            m.SetFloat("pattern", pattern switch { "stripes" => 1, "dots" => 2, "rays" => 3, _ => 0 });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning("Environment look '" + name + "' could not be read (" + e.Message + "); using the default backdrop");
            // Both colours are set again because the file's top may already be in place when a
            // later key fails. The pattern number is the last step of the try block, so a failed
            // look has none.
            m.SetColor("top", Palette.BackdropTop);
            m.SetColor("bottom", Palette.BackdropBottom);
        }
        m.Color = m.GetColor("top", Palette.BackdropTop);
        return m;
    }

    private static void Volumes()
    {
        // pieces that fall below the screen are hidden, gems are frozen out of sight
        var destroy = new Node("Destroy Volume") { Tag = PuzzleShape.DestroyVolumeTag, LocalPosition = new Vector3(0, -15, 0) };
        // Four units high around y = -15, this reaches from -13 to -17, and the eater around -19
        // from -17 to -21. A falling object therefore meets this volume first. Both are triggers,
        // so they report contact without stopping the fall.
        destroy.AddComponent(new BoxCollider { Size = new Vector3(80, 4, 80), IsTrigger = true });
        var eater = new Node("Object Eater") { LocalPosition = new Vector3(0, -19, 0) };
        eater.AddComponent(new BoxCollider { Size = new Vector3(80, 4, 80), IsTrigger = true });
        eater.AddComponent<ObjectEater>();
    }

    /// <summary>
    /// Builds the effect without calling Play, unlike Mark. The end colour is the start colour at
    /// alpha 0, so particles fade out instead of popping; no colour means white. A one-shot lasts
    /// as long as its particles, a loop runs in rounds of 1.
    /// </summary>
    private static ParticleEffect Effect(Node parent, string style, int burst, float lifetime, float speed, float gravity, float size,
        Vector3 position, Vector3 spread, float rate = 0, bool loop = false, Color? color = null)
    {
        var n = new Node(style, parent) { LocalPosition = position };
        return n.AddComponent(new ParticleEffect
        {
            Style = style, Burst = burst, Lifetime = lifetime, Speed = speed, Gravity = gravity, StartSize = size,
            Spread = spread, Rate = rate, Loop = loop, Duration = loop ? 1 : lifetime,
            StartColor = color ?? Color.White, EndColor = (color ?? Color.White).WithAlpha(0),
        });
    }

    private static Node Mark(Node parent, string name, Color color, float size, float life)
    {
        var n = new Node(name, parent);
        var fx = n.AddComponent(new ParticleEffect
        {
            Style = "ring", Burst = 1, Lifetime = life, Speed = 0, StartSize = size, Loop = false, Duration = life,
            StartColor = color, EndColor = color.WithAlpha(0), Spread = Vector3.Zero,
        });
        fx.Play();
        // The node outlives its ring by 0.1, so the fade can finish first: a hit mark with life
        // 0.45 goes after 0.55. Callers need not clean up.
        n.AddComponent(new SelfDestruct { After = life + 0.1f });
        return n;
    }

    private static Node Gem(Color color, Camera camera)
    {
        var n = Props.Gem(null);
        // The tint goes to the root's own renderer, if it has one, and then to those found by the
        // child search, so it works wherever the model keeps its meshes.
        if (n.GetComponent<MeshRenderer>() is { Material: { } m }) m.Color = color;
        foreach (var r in n.GetComponentsInChildren<MeshRenderer>()) if (r.Material != null) r.Material.Color = color;
        n.AddComponent(new SphereCollider { Radius = 0.45f });
        var body = n.AddComponent<RigidBody>();
        body.Mass = 0.2f;
        n.AddComponent<GemScript>();
        n.AddComponent(new GemFlight { camera = camera });
        return n;
    }

    private static Node Key(Node parent)
    {
        // Tag and collider sit on this outer node and the animation on the model below it. The
        // bobbing and shrinking thus leave the collider alone, and the key can be placed without
        // the clips overwriting its position.
        var key = new Node("Key", parent) { Tag = LevelManager.KeyTag };
        key.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 1.6f, 1f), Center = Vector3.Zero });
        var model = Props.Key(key);
        model.Name = "Key Model";
        model.AddComponent<RotateY>();
        var a = model.AddComponent<Animator>();
        var rest = model.LocalScale;
        a.DefaultClip = "idle";
        // A whole sine wave starts and ends at height 0, so the loop has no visible jump.
        a.Clip("idle").Add(0, 1.2f, t => model.LocalPosition = new Vector3(0, 0.12f * MathF.Sin(t * MathF.PI * 2), 0), Ease.Linear).Loop = true;
        // The key rises 3.5 and grows to 1.6 times its size, then shrinks from there to almost
        // nothing. The 0.001 keeps the scale from reaching zero. The outer node goes off at 0.72,
        // just after the last step ends at 0.7.
        a.OnTrigger("collect")
            .Add(0, 0.5f, t =>
            {
                model.LocalPosition = new Vector3(0, 3.5f * t, 0);
                model.LocalScale = rest * (1 + 0.6f * t);
            }, Ease.OutQuad)
            .Add(0.5f, 0.2f, t => model.LocalScale = rest * (1.6f * (1 - t) + 0.001f), Ease.InQuad)
            .SetActive(key, false, 0.72f);
        a.OnTrigger("hide").Add(0, 0.3f, t => model.LocalScale = rest * Math.Max(0.001f, 1 - t), Ease.InQuad).SetActive(key, false, 0.32f);
        key.SetActive(false);
        return key;
    }

    private static void Weapon(LevelManager level, Node container)
    {
        var holder = new Node("Weapon", container) { LocalPosition = new Vector3(0, 0, 2.5f) };
        var manager = holder.AddComponent<WeaponManager>();
        manager.levelManager = level;
        // One empty slot per weapon makes every index valid before a model is loaded. The loader
        // below turns an index into a model when the manager asks, and may return null.
        for (var i = 0; i < WeaponManager.WeaponCount; i++) manager.weaponAnimators.Add(null);
        manager.modelLoader = index => WeaponModel(holder, index);
        // the weapon shows only while it strikes
        manager.hideBetweenStrikes = true;
        // The link is made only if collectionManager is already set, so assign it before calling
        // Wire.
        if (level.collectionManager != null) level.collectionManager.weaponManager = manager;
    }

    /// <summary>
    /// One weapon's model with its three strikes, hidden until it strikes. A missing or damaged
    /// file gives null (the manager falls back to the hammer); the hammer itself falls back to the
    /// one built in code, so a strike always has a weapon.
    /// </summary>
    private static Animator? WeaponModel(Node holder, int index)
    {
        var path = WeaponManager.AssetPath(index);
        Node? model = null;
        Animator? animator = null;
        try
        {
            model = GltfLoader.Load(path, holder);
            animator = model.GetComponent<Animator>();
            // All the strikes must be present: a file that lacks even one is refused as a whole,
            // and the message names the missing ones. Only InvalidDataException leads to the
            // fallback; other exceptions reach the caller.
            var missing = WeaponManager.StrikeNames.Where(s => animator == null || !animator.HasTrigger(s)).ToList();
            if (missing.Count > 0) throw new InvalidDataException("it has no animation " + string.Join(", ", missing));
        }
        catch (InvalidDataException e)
        {
            Log.Warning("Weapon model '" + path + "' could not be used: " + e.Message);
            // When the strike check fails, the model already hangs under the holder and must be
            // removed; when loading itself threw, it is still null.
            model?.Destroy();
            // Index 0 is the hammer, the one weapon with a model built in code.
            if (index != 0) return null;
            model = Props.Hammer(holder);
            animator = model.AddComponent<Animator>();
            Props.HammerStrikes(animator, model);
        }
        var shown = model;
        shown.SetActive(false);
        // The end of any clip hides the model again, so it has to be activated before each strike.
        animator!.ClipFinished += _ => shown.SetActive(false);
        return animator;
    }
}
