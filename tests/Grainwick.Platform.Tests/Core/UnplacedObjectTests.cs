/*
 * Checks world positions through a chain whose middle links never had their transforms written.
 * The theory builds Root/Group/Leaf, optionally reads the leaf's world position, then applies one
 * kind of move and compares world and local positions. The second test copies a template and
 * compares local rotation and scale. Each test loads a one-object scene into a headless host
 * first, because the copies are made through the host's world.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;
using static Grainwick.Platform.Tests.Core.Tree;

namespace Grainwick.Platform.Tests.Core;

/// <summary>
/// Objects that nobody placed or asked about (a grouping object between a moved root and a placed
/// leaf) still carry their children along when the root moves, is re-parented or is copied.
/// </summary>
public class UnplacedObjectTests
{
    private static readonly Vector3 LeafOffset = new(0f, 0f, 1f);

    /// <summary>
    /// The names must match the switch labels below. An unmatched name would leave the root in
    /// place, so the leaf at (0, 0, 1) would fail against (5, 0, 1).
    /// </summary>
    public static TheoryData<string, bool> Moves => new()
    {
        { "moved", true },
        { "moved", false },
        { "re-parented", true },
        { "re-parented", false },
        { "copied", true },
        { "copied", false },
        { "copied under a parent", true },
        { "copied under a parent", false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ALeafBelowAnUnplacedObjectFollowsItsRoot(string move, bool readBefore)
    {
        // Root and Group never placed; the leaf's world place is read before the move (cached) or not.
        var leaf = new SceneObject("Leaf");
        leaf.Transform.LocalPosition = LeafOffset;
        var root = Obj("Root", true, Obj("Group", true, leaf));
        if (readBefore)
        {
            // With both ancestors at their defaults, the world position equals the local one.
            Assert.Equal(LeafOffset, leaf.Transform.Position);
        }

        var carrier = new SceneObject("Carrier");
        carrier.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        using var host = new HeadlessHost(new HeadlessOptions { Assets = new CodeAssetSource().Scene("S", () => [carrier]) });
        host.LoadScene("S");

        // The copy cases replace this, so the checks look at the copy's leaf and not the
        // template's.
        var moved = root;
        var expected = new Vector3(5f, 0f, 0f) + LeafOffset;
        switch (move)
        {
            case "moved":
                root.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                break;
            case "re-parented":
                root.SetParent(carrier);
                // The carrier at (0, 3, 0) plus the offset puts the leaf at (0, 3, 1).
                expected = carrier.Transform.Position + LeafOffset;
                break;
            case "copied":
                moved = host.World.Instantiate(root, new Vector3(5f, 0f, 0f), Quaternion.Identity);
                break;
            case "copied under a parent":
                moved = host.World.Instantiate(root, carrier);
                expected = carrier.Transform.Position + LeafOffset;
                break;
        }

        var movedLeaf = moved.FindChild("Group/Leaf")!;
        Assert.Equal(expected, movedLeaf.Transform.Position);
        Assert.Equal(expected - LeafOffset, moved.FindChild("Group")!.Transform.Position);
        // The local offset must survive, which shows that the world change came from the
        // ancestors.
        Assert.Equal(LeafOffset, movedLeaf.Transform.LocalPosition);
    }

    [Fact]
    public void ACopyOfAnUnplacedTreeKeepsTheTemplatesLocalPlaces()
    {
        var template = Obj("T", true, Obj("Plain"), Obj("Turned"));
        template.GetChild(1).Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        template.GetChild(1).Transform.LocalScale = new Vector3(2f);
        using var host = new HeadlessHost(new HeadlessOptions { Assets = new CodeAssetSource().Scene("S", () => [Obj("Root")]) });
        host.LoadScene("S");

        var copy = host.World.Instantiate(template);

        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        // Default struct values would be an all-zero quaternion and a zero scale, so an unplaced
        // child must be copied as identity and one.
        Assert.Equal(Quaternion.Identity, copy.GetChild(0).Transform.LocalRotation);
        Assert.Equal(Vector3.One, copy.GetChild(0).Transform.LocalScale);
        Assert.Equal(template.GetChild(1).Transform.LocalRotation, copy.GetChild(1).Transform.LocalRotation);
        Assert.Equal(new Vector3(2f), copy.GetChild(1).Transform.LocalScale);
    }
}
