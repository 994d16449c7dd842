using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Core;

/// <summary>A part of the game that registers its components and art, and whose statics start clean in every world.</summary>
public interface IGameModule
{
    void Register(ComponentRegistry registry);

    /// <summary>
    /// The assemblies whose every static field goes back to its start value when a world is built
    /// (see <see cref="StaticReset"/>); the module's own by default.
    /// </summary>
    IReadOnlyList<System.Reflection.Assembly> Assemblies => [GetType().Assembly];

    /// <summary>Runs after the statics are back at their start: set-up a module needs beyond that.</summary>
    void ResetStatics();

    /// <summary>Adds the module's models and textures to a world's art.</summary>
    void RegisterArt(Rendering.ArtLibrary art)
    {
    }
}
