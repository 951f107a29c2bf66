using Larkspire.Engine.Core;

namespace Larkspire.Engine.Rendering;

/// <summary>
/// A shader and the values of its uniforms: colours, floats and textures by name. Copying makes an
/// independent material, so changing the copy leaves the original (and everything drawn with it) as it was.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colours = [];
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, ITexture> _textures = [];

    public Material(Shader shader) => Shader = shader;

    public Material(Material original)
    {
        Shader = original.Shader;
        _colours = new Dictionary<string, Color>(original._colours);
        _floats = new Dictionary<string, float>(original._floats);
        _textures = new Dictionary<string, ITexture>(original._textures);
    }

    public Shader Shader { get; }

    public IReadOnlyDictionary<string, Color> Colours => _colours;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, ITexture> Textures => _textures;

    public void SetColor(string name, Color value) => _colours[name] = value;

    public Color GetColor(string name) => _colours.GetValueOrDefault(name, Color.White);

    public bool HasColor(string name) => _colours.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetTexture(string name, ITexture? value)
    {
        if (value is null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = value;
        }
    }

    public ITexture? GetTexture(string name) => _textures.GetValueOrDefault(name);
}
