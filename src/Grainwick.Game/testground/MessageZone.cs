using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Ui;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Game.TestGround;

/// <summary>
/// Test ground only: a trigger (water, finish) that shows its message when a vehicle drives in,
/// for a few seconds.
/// </summary>
public class MessageZone : Behaviour
{
    /// <summary>The panel shown with the message (the text's own object when null).</summary>
    public SceneObject? Panel { get; set; }

    public Text? Message { get; set; }

    public string Value { get; set; } = "";

    /// <summary>Seconds the message stays; 0 keeps it.</summary>
    public float Seconds { get; set; } = 3f;

    /// <summary>How many times a vehicle came in.</summary>
    public int Entered { get; private set; }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.AttachedBody?.Owner.GetComponent<VehicleController>();
        if (vehicle is null)
        {
            return;
        }

        Entered++;
        if (Message is null)
        {
            World.Log.Warning($"MessageZone on {Owner.Path} has no text to show \"{Value}\".");
            return;
        }

        Message.Value = Value;
        (Panel ?? Message.Owner).SetActive(true);
        CancelCall(nameof(Hide));
        if (Seconds > 0f)
        {
            CallLater(nameof(Hide), Seconds);
        }
    }

    private void Hide()
    {
        if (Message is { } m && m.Value == Value)
        {
            (Panel ?? m.Owner).SetActive(false);
        }
    }
}
