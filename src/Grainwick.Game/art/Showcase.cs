using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Art;

/// <summary>For a vehicle on show (garage, test ground): the front wheels turn to and fro and every wheel rolls slowly.</summary>
public class ShowcaseWheels : Component, IWheelSource
{
    /// <summary>Largest steering angle in degrees.</summary>
    public float SteerRange { get; set; } = 30f;

    /// <summary>Roll speed in degrees a second of a 1 m wheel.</summary>
    public float RollSpeed { get; set; } = 90f;

    public float SteerDegrees { get; private set; }

    public float WheelSpinDegrees { get; private set; }

    protected override void Update()
    {
        var t = (float)World.Time.Time;
        SteerDegrees = SteerRange * ((0.7f * MathF.Sin(t * 0.8f)) + (0.5f * MathF.Cos(t * 0.3f)));
        WheelSpinDegrees = (WheelSpinDegrees + (RollSpeed * World.Time.DeltaTime)) % 36000f;
    }
}

/// <summary>Bobs its object up and down around where it started (the guidance arrow, markers).</summary>
public class Bobbing : Component
{
    private Vector3 _home;

    /// <summary>Metres up and down.</summary>
    public float Height { get; set; } = 0.25f;

    /// <summary>Bobs a second.</summary>
    public float Rate { get; set; } = 0.5f;

    protected override void OnFirstFrame() => _home = Transform.LocalPosition;

    protected override void Update() =>
        Transform.LocalPosition = _home + new Vector3(0, Height * MathF.Sin((float)World.Time.Time * Rate * MathF.Tau), 0);
}
