namespace Grainwick.Platform.Rendering;

/// <summary>
/// A world's art: composed models and painted textures by name. The engine puts in its own plain
/// textures ("white", "round", "panel"); each game module adds its art when the world is built.
/// Renderers and the window draw whatever is here.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, ModelDefinition> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ArtTexture> _textures = new(StringComparer.Ordinal);

    /// <summary>A library holding the engine's own textures.</summary>
    public ArtLibrary() => EngineTextures.RegisterInto(this);

    public IReadOnlyCollection<string> ModelNames => _models.Keys;

    public IReadOnlyCollection<string> TextureNames => _textures.Keys;

    public IEnumerable<ArtTexture> Textures => _textures.Values;

    /// <summary>Adds a model; a second model of the same name is an error.</summary>
    public void AddModel(ModelDefinition model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (!_models.TryAdd(model.Name, model))
        {
            throw new InvalidOperationException($"There is already a model named \"{model.Name}\".");
        }
    }

    /// <summary>Adds a texture; a second texture of the same name is an error.</summary>
    public void AddTexture(ArtTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (string.IsNullOrEmpty(texture.Name))
        {
            throw new ArgumentException("A texture needs a name.", nameof(texture));
        }

        if (!_textures.TryAdd(texture.Name, texture))
        {
            throw new InvalidOperationException($"There is already a texture named \"{texture.Name}\".");
        }
    }

    public void AddTexture(string name, Func<byte[]> paint, bool cutout = false) => AddTexture(new ArtTexture(name, paint, cutout));

    public ModelDefinition? FindModel(string name) => _models.GetValueOrDefault(name);

    public bool HasModel(string name) => _models.ContainsKey(name);

    public ArtTexture? FindTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>True for a texture's name, or empty (no texture).</summary>
    public bool HasTexture(string name) => name.Length == 0 || _textures.ContainsKey(name);

    /// <summary>Textures whose see-through parts are cut out (drawn solid, with holes).</summary>
    public bool IsCutout(string name) => _textures.TryGetValue(name, out var t) && t.Cutout;
}
