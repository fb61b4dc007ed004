namespace Zonkle.Platform;

/// <summary>
/// A shader by name with named parameters ("_mayaPipeline", "_silhouetteValue", colours...). The host
/// maps the shader name to its program; unknown names draw as lit "classic".
/// </summary>
public sealed class Material
{
    public Material(string shader = "classic") => Shader = shader;

    public string Name { get; set; } = "";
    public string Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Color> Colors { get; } = new();
    public bool Transparent { get; set; }

    public float GetFloat(string name, float fallback = 0) => Floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetFloat(string name, float value) => Floats[name] = value;
    public Color GetColor(string name, Color fallback) => Colors.TryGetValue(name, out var v) ? v : fallback;
    public void SetColor(string name, Color value) => Colors[name] = value;

    public Material Clone()
    {
        var m = new Material(Shader) { Name = Name, Color = Color, MainTexture = MainTexture, Transparent = Transparent };
        foreach (var (k, v) in Floats) m.Floats[k] = v;
        foreach (var (k, v) in Colors) m.Colors[k] = v;
        return m;
    }

    public override string ToString() => "Material(" + Name + ", " + Shader + ")";
}
