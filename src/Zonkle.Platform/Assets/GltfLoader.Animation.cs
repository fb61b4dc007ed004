using System.Numerics;

namespace Zonkle.Platform;

public static partial class GltfLoader
{
    // ---- node animations ----

    /// <summary>What a channel drives: one of the node's three transform parts.</summary>
    private enum ChannelPath { Translation, Rotation, Scale }

    /// <summary>
    /// One channel: key times in seconds and their values (3 floats per key for translation and
    /// scale, 4 for a rotation, x y z w). Cubic keys keep only their values, read as linear.
    /// </summary>
    private sealed record TemplateChannel(TemplateNode Target, ChannelPath Path, float[] Times, float[] Values, bool Step);

    private sealed record TemplateAnimation(string Name, List<TemplateChannel> Channels)
    {
        public float Length => Channels.Count == 0 ? 0 : Channels.Max(c => c.Times.Length == 0 ? 0 : c.Times[^1]);
    }

    /// <summary>
    /// Checks one channel's keys (times finite, never going back, one value per key) and makes it;
    /// a fault throws <see cref="InvalidDataException"/> naming the file and the animation.
    /// </summary>
    private static TemplateChannel Channel(string assetPath, string animation, TemplateNode target, string path,
        float[] times, float[] values, string interpolation)
    {
        var where = $"glTF template '{assetPath}': animation '{animation}'";
        var kind = path switch
        {
            "translation" => ChannelPath.Translation,
            "rotation" => ChannelPath.Rotation,
            "scale" => ChannelPath.Scale,
            _ => throw new InvalidDataException($"{where} drives '{path}', which only node transforms may be"),
        };
        var width = kind == ChannelPath.Rotation ? 4 : 3;
        var cubic = interpolation == "CUBICSPLINE";
        if (interpolation is not ("LINEAR" or "STEP" or "CUBICSPLINE")) throw new InvalidDataException($"{where} has interpolation '{interpolation}'");
        if (times.Length == 0) throw new InvalidDataException($"{where} has a channel without keys");
        if (values.Length != times.Length * width * (cubic ? 3 : 1))
            throw new InvalidDataException($"{where}: {values.Length} values for {times.Length} keys of {path}");
        for (var i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0 || (i > 0 && times[i] < times[i - 1]))
                throw new InvalidDataException($"{where} has key times that are not increasing seconds");
        }
        foreach (var v in values)
            if (!float.IsFinite(v)) throw new InvalidDataException($"{where} has a key value that is not a finite number");
        if (cubic)
        {
            // keep the middle of each (in-tangent, value, out-tangent) triple
            var plain = new float[times.Length * width];
            for (var k = 0; k < times.Length; k++) Array.Copy(values, (k * 3 + 1) * width, plain, k * width, width);
            values = plain;
        }
        return new TemplateChannel(target, kind, times, values, interpolation == "STEP");
    }

    /// <summary>
    /// Gives the copy's root an <see cref="Animator"/> with one clip per animation of the file, each
    /// also started by a trigger of its own name; the clip samples the keys on the copied nodes.
    /// </summary>
    private static void AddAnimator(Template t, Node root, Dictionary<TemplateNode, Node> copies)
    {
        if (t.Animations.Count == 0) return;
        var animator = root.AddComponent<Animator>();
        foreach (var anim in t.Animations)
        {
            var length = anim.Length;
            var bound = anim.Channels.Select(c => (c, copies[c.Target])).ToArray();
            animator.OnTrigger(anim.Name).Add(0, length, k =>
            {
                var time = k * length;
                foreach (var (channel, node) in bound) Apply(channel, node, time);
            }, Ease.Linear);
        }
    }

    private static void Apply(TemplateChannel c, Node node, float time)
    {
        var times = c.Times;
        int i = Array.BinarySearch(times, time);
        int a, b;
        float f;
        if (i >= 0) { a = b = i; f = 0; }
        else
        {
            i = ~i; // first key after time
            if (i == 0) { a = b = 0; f = 0; }
            else if (i >= times.Length) { a = b = times.Length - 1; f = 0; }
            else
            {
                a = i - 1;
                b = i;
                var span = times[b] - times[a];
                f = c.Step || span <= 0 ? 0 : (time - times[a]) / span;
            }
        }
        var v = c.Values;
        if (c.Path == ChannelPath.Rotation)
        {
            var qa = new Quaternion(v[a * 4], v[a * 4 + 1], v[a * 4 + 2], v[a * 4 + 3]);
            var qb = new Quaternion(v[b * 4], v[b * 4 + 1], v[b * 4 + 2], v[b * 4 + 3]);
            var q = Quaternion.Slerp(qa, qb, f);
            node.LocalRotation = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
            return;
        }
        var va = new Vector3(v[a * 3], v[a * 3 + 1], v[a * 3 + 2]);
        var vb = new Vector3(v[b * 3], v[b * 3 + 1], v[b * 3 + 2]);
        var p = Vector3.Lerp(va, vb, f);
        if (c.Path == ChannelPath.Translation) node.LocalPosition = p;
        else node.LocalScale = p;
    }
}
