using System.Numerics;

namespace Grainwick.Platform.Animation;

/// <summary>
/// A pose that an <see cref="Animator"/> moves an object to when a parameter takes a value: the
/// local position, rotation (Euler degrees) and/or scale of the animator's object or of a child.
/// On a user-interface element (an object with a <see cref="Ui.RectTransform"/>) the position is
/// its anchored position (x, y) and the scale its rectangle's scale (x, y); it can also fade.
/// </summary>
public sealed class AnimatorState
{
    /// <summary>The parameter that plays this state.</summary>
    public string Parameter { get; set; } = "";

    /// <summary>The value of the parameter that plays it (true by default).</summary>
    public bool Value { get; set; } = true;

    /// <summary>Slash path of the child to move, relative to the animator's object; empty for the object itself.</summary>
    public string Target { get; set; } = "";

    public bool AnimatePosition { get; set; }

    public Vector3 Position { get; set; }

    public bool AnimateRotation { get; set; }

    /// <summary>Local Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public bool AnimateScale { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Fades a user-interface element to <see cref="Alpha"/>.</summary>
    public bool AnimateAlpha { get; set; }

    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds from the current pose to this one.</summary>
    public float Duration { get; set; } = 0.5f;

    public Ease Ease { get; set; } = Ease.InOutQuad;
}
