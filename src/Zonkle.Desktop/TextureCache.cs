using Raylib_cs;
using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>GPU copies of pictures, by asset path or by in-memory texture id; each loaded once.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (Texture2D Texture, int LastUsed)> _byId = new();
    private int _frame;

    /// <summary>What the cache holds, for the memory figures.</summary>
    public string Census => $"textures {_byPath.Count} by path, {_byId.Count} in memory, {_decoding.Count} decoding";

    /// <summary>The texture of an asset path, or null (warned once) when it is missing or unreadable.</summary>
    public Texture2D? FromAsset(string path)
    {
        if (_byPath.TryGetValue(path, out var known)) return known;
        Texture2D? result = null;
        var full = AssetPaths.Resolve(path);
        try
        {
            if (File.Exists(full)) result = FromBytes(File.ReadAllBytes(full), Path.GetExtension(full));
            if (result == null) Log.Warning("Picture '" + path + "' is missing or unreadable; it is not drawn");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Picture '" + path + "' could not be read (" + e.Message + "); it is not drawn");
        }
        _byPath[path] = result;
        return result;
    }

    // pictures of materials being decoded on a worker: a new screen's textures never stall its first frame
    private readonly Dictionary<int, Task<Image?>> _decoding = new();

    /// <summary>
    /// The texture of a material's picture (PNG bytes or an asset path). A picture held in memory is
    /// decoded on a worker the first time it is asked for; until it is ready, <paramref name="pending"/>
    /// is true and what wears it waits a frame or two, as a mesh still on its way does.
    /// </summary>
    public Texture2D? FromTexture(Platform.Texture texture, out bool pending)
    {
        pending = false;
        if (_byId.TryGetValue(texture.Id, out var entry))
        {
            _byId[texture.Id] = (entry.Texture, _frame);
            return entry.Texture;
        }
        if (texture.EncodedPng is not { Length: > 0 } png)
            return texture.AssetPath != null ? FromAsset(texture.AssetPath) : null;
        if (!_decoding.TryGetValue(texture.Id, out var task))
        {
            _decoding[texture.Id] = task = Task.Run(() => Decode(png, ".png"));
        }
        if (!task.IsCompleted)
        {
            pending = true;
            return null;
        }
        _decoding.Remove(texture.Id);
        var t = task.Result is { } image ? Upload(image) : null;
        if (t is { } ok) _byId[texture.Id] = (ok, _frame);
        return t;
    }

    public Texture2D? FromTexture(Platform.Texture texture) => FromTexture(texture, out _);

    /// <summary>A picture decoded with its mipmaps made on the CPU (the driver's own can stall a frame for tens of milliseconds); no GPU involved.</summary>
    private static Image? Decode(byte[] bytes, string extension)
    {
        var image = Raylib.LoadImageFromMemory(extension.ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image)) return null;
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    private static Texture2D? Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static Texture2D? FromBytes(byte[] bytes, string extension) => Decode(bytes, extension) is { } image ? Upload(image) : null;

    /// <summary>Frees in-memory textures nothing drew for a while (their material went away).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (id, entry) in _byId.ToArray())
        {
            if (_frame - entry.LastUsed < 600) continue;
            Raylib.UnloadTexture(entry.Texture);
            _byId.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var t in _byPath.Values) if (t is { } ok) Raylib.UnloadTexture(ok);
        foreach (var e in _byId.Values) Raylib.UnloadTexture(e.Texture);
        _byPath.Clear();
        _byId.Clear();
        foreach (var task in _decoding.Values)
            if (task.Wait(TimeSpan.FromSeconds(2)) && task.Result is { } image) Raylib.UnloadImage(image);
        _decoding.Clear();
    }
}
