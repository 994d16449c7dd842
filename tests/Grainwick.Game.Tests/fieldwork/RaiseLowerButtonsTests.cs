/*
 * Drives BtnsController directly on a FieldRig and checks three results of raising and lowering:
 * which button shows, which children of the machine are active, and what is logged. Machines are
 * indexed by vehicle, then by slot, and the vehicle comes from the stored choice.
 */
namespace Grainwick.Game.Tests.Fieldwork;

public class RaiseLowerButtonsTests
{
    /// <summary>
    /// Each row gives a level, the slot of its machine and how many leading children are effects.
    /// The seeder's row has none.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(6, 1, 0)]
    [InlineData(9, 2, 8)]
    [InlineData(12, 3, 3)]
    public void Lowering_shows_the_raise_button_and_switches_on_exactly_the_machines_effects(int level, int slot, int effects)
    {
        // Vehicle 2 is not the fallback, so the test also shows that the stored choice picks the
        // machine.
        using var rig = new FieldRig(new RigOptions { Level = level, Vehicle = 2 });
        var buttons = rig.Panels[slot].GetComponent<BtnsController>()!;
        var up = rig.Panels[slot].GetChild(0);
        var down = rig.Panels[slot].GetChild(1);
        Assert.False(up.ActiveSelf);
        Assert.True(down.ActiveSelf);

        buttons.MachineUpDown();
        Assert.True(up.ActiveSelf);
        Assert.False(down.ActiveSelf);
        var machine = rig.Machines[2][slot];
        var count = machine.ChildCount;
        // Child i must be active exactly when i is below effects, so with 3 effects child 3 and
        // those after it stay off.
        Assert.Equal(Enumerable.Range(0, count).Select(i => i < effects), Enumerable.Range(0, count).Select(i => machine.GetChild(i).ActiveSelf));
        // Only the driven vehicle's machine.
        Assert.All(rig.Machines[0][slot].Children, c => Assert.False(c.ActiveSelf));

        buttons.Machine_Only_Up();
        Assert.False(up.ActiveSelf);
        Assert.True(down.ActiveSelf);
        Assert.All(machine.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_repeated_request_in_the_same_state_does_nothing_and_logs_nothing()
    {
        using var rig = new FieldRig(new RigOptions { Level = 3 });
        var buttons = BtnsController.instance!;

        // The machine starts raised, so this request changes nothing.
        buttons.Machine_Only_Up();
        Assert.DoesNotContain(rig.Host.LogLines, l => l.StartsWith("Down  : ", StringComparison.Ordinal));

        buttons.MachineUpDown();
        var effect = rig.Machines[0][0].GetChild(0);
        // Switched off by hand as a probe: a second lowering that did any work would switch it on
        // again.
        effect.SetActive(false);
        buttons.MachineUpDown();
        Assert.False(effect.ActiveSelf);
        Assert.Equal(["Down  : True"], rig.Host.LogLines.Where(l => l.StartsWith("Down  : ", StringComparison.Ordinal)));

        buttons.Machine_Only_Up();
        buttons.Machine_Only_Up();
        Assert.Equal(["Down  : True", "Down  : False"], rig.Host.LogLines.Where(l => l.StartsWith("Down  : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_no_vehicle_stored_the_first_vehicles_machine_is_used()
    {
        using var rig = new FieldRig(new RigOptions { Level = 3, StoreVehicle = false });
        // Makes sure the key is really absent, so that the machine of vehicle 0 comes from the
        // fallback.
        Assert.False(rig.Host.Store.HasKey(ProgressKeys.SelectedVehicle));

        BtnsController.instance!.EnableParticles();

        Assert.All(Enumerable.Range(0, 3), i => Assert.True(rig.Machines[0][0].GetChild(i).ActiveSelf));
    }
}
