/*
 * Runs renderers, a texture scroller and cameras in a headless world and checks what they do as
 * objects are copied, switched, removed and stepped. Each test builds a template, and Spawn makes
 * a live copy in a new host and steps it once, so activation has happened before the first
 * assertion. The template itself stays outside the world, so changes must be made to the live
 * copy. The caller owns the host and disposes it, which is why each body sits in a using block.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Rendering;

public class RendererTests
{
    private static (HeadlessHost Host, SceneObject Live) Spawn(SceneObject template, bool strict = true) => TestArt.Spawn(template, strict);

    [Fact]
    public void Copies_of_a_renderer_get_their_own_material()
    {
        var template = new SceneObject("Patch");
        var r = template.AddComponent<MeshRenderer>();
        r.Texture = "soil";
        var (host, a) = Spawn(template);
        using (host)
        {
            var b = host.World.Instantiate(template);
            // Only the first copy is changed. If the copies shared a material, the second copy or
            // the template would turn to "crop" as well.
            a.GetComponent<MeshRenderer>()!.Texture = "crop";
            Assert.Equal("soil", b.GetComponent<MeshRenderer>()!.Texture);
            Assert.Equal("soil", r.Texture);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_model_or_texture_is_reported_once_per_name_not_per_object_and_is_an_error_when_strict(bool strict)
    {
        var root = new SceneObject("Root");
        for (var i = 0; i < 5; i++)
        {
            // Five objects share the same two wrong names, so a report per object would give five
            // lines where a report per name gives one.
            var o = new SceneObject($"Thing{i}");
            var r = o.AddComponent<MeshRenderer>();
            r.Model = "Tractor9";
            r.Texture = "gras";
            o.SetParent(root);
        }

        var (host, _) = Spawn(root, strict);
        using (host)
        {
            // Strictness changes what is counted: five failed activations when strict, but one log
            // line per wrong name when not.
            if (strict)
            {
                // Each renderer's activation fails on its model; none of them is drawn.
                Assert.Equal(5, host.World.Lifecycle.ExceptionCount);
                Assert.Equal(5, host.LogLines.Count(l => l.StartsWith("Exception in MeshRenderer.OnActivated", StringComparison.Ordinal) && l.Contains("no model named \"Tractor9\"", StringComparison.Ordinal)));
                Assert.Empty(ActiveSets.Of<MeshRenderer>(host.World).Items);
                return;
            }

            // Without strictness a wrong name is only logged, so the renderers activate without an
            // exception.
            Assert.Equal(0, host.World.Lifecycle.ExceptionCount);
            Assert.Single(host.LogLines, l => l.Contains("no model named \"Tractor9\"", StringComparison.Ordinal));
            Assert.Single(host.LogLines, l => l.Contains("no texture named \"gras\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Active_renderers_are_tracked_as_objects_come_and_go()
    {
        var template = new SceneObject("Thing");
        template.AddComponent<MeshRenderer>();
        var (host, live) = Spawn(template);
        using (host)
        {
            // The set is fetched once and read again after each change, so it must be kept up to
            // date in place.
            var set = ActiveSets.Of<MeshRenderer>(host.World);
            Assert.Single(set.Items);
            live.SetActive(false);
            Assert.Empty(set.Items);
            live.SetActive(true);
            // Disabling the component must empty the set just as deactivating its object does. It
            // is enabled again before the object is destroyed, so that the last check sees a
            // removal and not a set that was empty already.
            live.GetComponent<MeshRenderer>()!.Enabled = false;
            Assert.Empty(set.Items);
            live.GetComponent<MeshRenderer>()!.Enabled = true;
            host.World.Destroy(live);
            Assert.Empty(set.Items);
        }
    }

    [Fact]
    public void Removing_renderers_in_any_order_keeps_exactly_the_active_ones()
    {
        var root = new SceneObject("Root");
        for (var i = 0; i < 50; i++)
        {
            new SceneObject($"R{i}").SetParent(root);
            root.GetChild(i).AddComponent<MeshRenderer>();
        }

        var (host, live) = Spawn(root);
        using (host)
        {
            var set = ActiveSets.Of<MeshRenderer>(host.World);
            var off = new HashSet<int>();
            // The order takes the first, the last, a middle one and its neighbour, then the new
            // ends, so removal is tried where an index into the set could most easily go stale.
            foreach (var i in new[] { 0, 49, 25, 26, 1, 48, 10 })
            {
                live.GetChild(i).SetActive(false);
                off.Add(i);
            }

            // One comes back after later removals. Seven were switched off and one returns, so 44
            // of the 50 must remain.
            live.GetChild(25).SetActive(true);
            off.Remove(25);
            var expected = Enumerable.Range(0, 50).Where(i => !off.Contains(i)).Select(i => live.GetChild(i).GetComponent<MeshRenderer>()!).ToHashSet();
            Assert.Equal(expected.Count, set.Count);
            // Only membership is compared, because the order of the set is free. The count above
            // catches a renderer listed twice, which a set comparison would miss.
            Assert.True(expected.SetEquals(set.Items));
        }
    }

    [Fact]
    public void Water_texture_scrolls_with_game_time_and_stays_within_one_tile()
    {
        var template = new SceneObject("Water");
        template.AddComponent<MeshRenderer>().Texture = "water";
        // The negative Y speed drives that offset below zero unless it is wrapped, so both ends of
        // the range are put to the test.
        template.AddComponent<TextureScroller>().Speed = new Vector2(0.3f, -0.1f);
        var (host, live) = Spawn(template);
        using (host)
        {
            var r = live.GetComponent<MeshRenderer>()!;
            var start = r.TextureOffset;
            host.Step(60);
            var o = r.TextureOffset;
            Assert.NotEqual(start, o);
            Assert.InRange(o.X, 0f, 1f);
            Assert.InRange(o.Y, 0f, 1f);
            // With the time scale at zero frames still run but game time stands still, so the
            // offset must stay exactly equal.
            host.World.Time.Scale = 0f;
            host.Step(30);
            Assert.Equal(o, r.TextureOffset);
        }
    }

    [Fact]
    public void The_main_camera_is_the_active_one_with_the_highest_depth()
    {
        var template = new SceneObject("Cams");
        var low = new SceneObject("Low");
        low.AddComponent<Camera>().Depth = 0;
        low.SetParent(template);
        var high = new SceneObject("High");
        high.AddComponent<Camera>().Depth = 5;
        high.SetParent(template);
        var (host, live) = Spawn(template);
        using (host)
        {
            Assert.Equal("High", Camera.Main(host.World)!.Owner.Name);
            // The choice has to follow the change at once: no step runs between switching the
            // camera off and asking again.
            live.FindChild("High")!.SetActive(false);
            Assert.Equal("Low", Camera.Main(host.World)!.Owner.Name);
        }
    }
}
