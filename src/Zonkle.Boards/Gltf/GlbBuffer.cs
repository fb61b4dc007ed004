using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Zonkle.Gltf;

/// <summary>
/// The binary half of a glTF 2.0 file being written by hand: buffer views (each on a four-byte
/// boundary), their accessors, and the file's container around the JSON.
/// </summary>
internal sealed class GlbBuffer
{
    public const int ArrayBuffer = 34962, ElementArrayBuffer = 34963;

    private readonly MemoryStream _bin = new();
    private readonly List<(int Offset, int Length, int? Target)> _views = new();
    private readonly List<Action<Utf8JsonWriter>> _accessors = new();

    /// <summary>A buffer view of raw bytes; its index.</summary>
    public int View(ReadOnlySpan<byte> bytes, int? target)
    {
        Align();
        var offset = (int)_bin.Length;
        _bin.Write(bytes);
        _views.Add((offset, bytes.Length, target));
        return _views.Count - 1;
    }

    /// <summary>A float accessor of 1 to 4 components, with its bounds when asked; its index.</summary>
    public int Floats(float[] data, int components, bool bounds, int? target = ArrayBuffer)
    {
        var view = View(MemoryMarshal.AsBytes(data.AsSpan()), target);
        var count = data.Length / components;
        var min = new float[components];
        var max = new float[components];
        if (bounds)
        {
            Array.Fill(min, float.MaxValue);
            Array.Fill(max, float.MinValue);
            for (var i = 0; i < data.Length; i++)
            {
                min[i % components] = Math.Min(min[i % components], data[i]);
                max[i % components] = Math.Max(max[i % components], data[i]);
            }
        }
        _accessors.Add(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("bufferView", view);
            w.WriteNumber("componentType", 5126);
            w.WriteNumber("count", count);
            w.WriteString("type", components switch { 1 => "SCALAR", 2 => "VEC2", 3 => "VEC3", _ => "VEC4" });
            if (bounds)
            {
                GltfWriter.WriteFloats(w, "min", min);
                GltfWriter.WriteFloats(w, "max", max);
            }
            w.WriteEndObject();
        });
        return _accessors.Count - 1;
    }

    /// <summary>A 16-bit index accessor; its index.</summary>
    public int Indices(ushort[] data)
    {
        var view = View(MemoryMarshal.AsBytes(data.AsSpan()), ElementArrayBuffer);
        _accessors.Add(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("bufferView", view);
            w.WriteNumber("componentType", 5123);
            w.WriteNumber("count", data.Length);
            w.WriteString("type", "SCALAR");
            w.WriteEndObject();
        });
        return _accessors.Count - 1;
    }

    /// <summary>Pads the binary chunk to a four-byte boundary.</summary>
    public void Align()
    {
        while (_bin.Length % 4 != 0) _bin.WriteByte(0);
    }

    /// <summary>The "accessors", "bufferViews" and "buffers" arrays of the JSON.</summary>
    public void WriteArrays(Utf8JsonWriter w)
    {
        w.WriteStartArray("accessors");
        foreach (var a in _accessors) a(w);
        w.WriteEndArray();
        w.WriteStartArray("bufferViews");
        foreach (var (offset, length, target) in _views)
        {
            w.WriteStartObject();
            w.WriteNumber("buffer", 0);
            w.WriteNumber("byteOffset", offset);
            w.WriteNumber("byteLength", length);
            if (target is { } t) w.WriteNumber("target", t);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("buffers");
        w.WriteStartObject();
        w.WriteNumber("byteLength", _bin.Length);
        w.WriteEndObject();
        w.WriteEndArray();
    }

    /// <summary>The whole file: header, the JSON chunk padded with spaces, then the binary chunk.</summary>
    public byte[] Pack(MemoryStream json)
    {
        Align();
        while (json.Length % 4 != 0) json.WriteByte((byte)' ');
        var output = new MemoryStream();
        using (var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(0x46546C67u); // "glTF"
            w.Write(2u);
            w.Write((uint)(12 + 8 + json.Length + 8 + _bin.Length));
            w.Write((uint)json.Length);
            w.Write(0x4E4F534Au); // "JSON"
            w.Write(json.ToArray());
            w.Write((uint)_bin.Length);
            w.Write(0x004E4942u); // "BIN"
            w.Write(_bin.ToArray());
        }
        return output.ToArray();
    }
}
