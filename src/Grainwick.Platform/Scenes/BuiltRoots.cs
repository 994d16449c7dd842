using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// The roots one build made, in a list that nothing else holds: the loaded scene takes it as its
/// own list of roots instead of copying a large scene's roots into a second large array.
/// </summary>
internal sealed class BuiltRoots : List<SceneObject>;
