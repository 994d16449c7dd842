namespace Grainwick.Platform.Animation;

/// <summary>A boolean parameter of an <see cref="Animator"/> and its start value.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";

    public bool Value { get; set; }
}
