namespace Zonkle.Platform;

/// <summary>Multiplies the alpha of everything below it; can stop presses.</summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}
