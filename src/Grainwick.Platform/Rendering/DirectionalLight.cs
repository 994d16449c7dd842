using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>The sun: light travels along its object's forward direction. Without one a default sun is used.</summary>
public class DirectionalLight : Component
{
    public Color Color { get; set; } = new(255, 246, 228);

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches surfaces facing away from the sun.</summary>
    public Color Ambient { get; set; } = new(112, 122, 140);

    public Vector3 Direction => Transform.Forward;

    /// <summary>Sun from the upper left behind the default camera.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));

    public static DirectionalLight? Find(World world) =>
        ActiveSets.Of<DirectionalLight>(world).Items.Count > 0 ? ActiveSets.Of<DirectionalLight>(world).Items[0] : null;

    protected internal override void OnActivated() => ActiveSets.Of<DirectionalLight>(World).Add(this);

    protected internal override void OnDeactivated() => ActiveSets.Of<DirectionalLight>(World).Remove(this);
}
