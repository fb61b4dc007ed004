namespace Zonkle.Platform;

/// <summary>Picture data in memory (RGBA8), or a path the host loads.</summary>
public sealed class Texture
{
    private static int _nextId;
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string? AssetPath { get; init; }
    public byte[]? EncodedPng { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
}
