/*
 * Checks that creating a world restores the static fields which StaticReset lists for the two
 * assemblies. The central test takes start values from a fresh world, spoils each field through
 * Change, creates another world and compares. Read and Same decide what counts as equal, and
 * Something makes the replacement values by type. The other tests check that the list is complete,
 * that it covers certain known fields, and that a device supplied by a module survives the reset.
 * These tests write to process-wide state, so they must not run beside others that use it.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Grainwick.Mediation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests;

/// <summary>Every static of the game and of the mediation package starts clean in every world, however it was left.</summary>
public class StaticResetTests
{
    public static TheoryData<string> Assemblies => new() { "Grainwick.Game", "Grainwick.Mediation" };

    /// <summary>
    /// Any name other than Grainwick.Game gives the mediation assembly, so a third entry in
    /// Assemblies needs a branch here.
    /// </summary>
    private static Assembly Named(string name) => name == "Grainwick.Game" ? typeof(GrainwickGame).Assembly : typeof(QuillonAdsMediation).Assembly;

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_static_is_reset_or_declared_kept_and_the_start_values_were_read_at_load(string name)
    {
        var assembly = Named(name);
        Assert.Empty(StaticReset.Problems(assembly));
        Assert.True(StaticReset.CapturedAtLoad(assembly), $"{name} has no module initializer that reads its start values");
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void A_new_world_puts_back_every_static_field_whatever_was_left_in_it(string name)
    {
        var fields = StaticReset.ResetFields(Named(name));
        // A world first, so that what earlier tests left behind is gone: these are the start values.
        new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()] }).Dispose();
        // Read copies the contents of collections, so these start values stay as they were while
        // the live fields are changed below.
        var start = fields.ToDictionary(f => f, Read);
        foreach (var f in fields)
        {
            // Each change is verified at once: a field that kept its value would pass the final
            // comparison even if nothing had reset it.
            Change(f);
            Assert.False(Same(start[f], Read(f)), $"{f.DeclaringType!.Name}.{f.Name} did not change, so the test proves nothing for it");
        }

        using (new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()] }))
        {
            // Compared while the second world is still alive, so it is its creation that must
            // restore the fields, not its disposal.
            Assert.All(fields, f => Assert.True(Same(start[f], Read(f)), $"{f.DeclaringType!.Name}.{f.Name} was not put back"));
        }
    }

    [Fact]
    public void The_walk_sees_the_fields_the_game_depends_on()
    {
        var names = StaticReset.ResetFields(typeof(GrainwickGame).Assembly).Concat(StaticReset.ResetFields(typeof(QuillonAdsMediation).Assembly))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToHashSet();
        // Names are the declaring type and the field without a namespace, so renaming either one
        // means changing this list.
        string[] expected = ["General.CurrentLevel", "General.mode_no", "adsStarter.instance", "AdSequence.instance", "NetworkInitialization.dictionaryNetworks", "RewardedBase.OnAdCompleted"];
        Assert.All(expected, e => Assert.Contains(e, names));
        Assert.Contains(names, n => n.StartsWith("QuillonAdsMediation.", StringComparison.Ordinal) && n.Contains("Instance", StringComparison.Ordinal));
    }

    [Fact]
    public void A_module_with_its_own_device_keeps_it_after_the_reset()
    {
        var device = new Platform.Ads.AdSimulator();
        using var host = new HeadlessHost(new HeadlessOptions { Modules = [new MediationModule(() => device), new GrainwickGame()] });
        // Same compares references, so another simulator created by the reset would fail even if
        // it were configured alike.
        Assert.Same(device, QuillonPlatform.Simulator);
    }

    /// <summary>A field's value, with a collection's contents, to compare after the reset.</summary>
    private static object? Read(FieldInfo f) => f.GetValue(null) switch
    {
        IDictionary d => (d, Entries(d)),
        IList l => (l, l.Cast<object?>().ToList()),
        var v => v,
    };

    private static List<(object, object?)> Entries(IDictionary d)
    {
        // A copy is needed because the dictionary itself would show later changes, and both sides
        // of the comparison would then agree.
        var list = new List<(object, object?)>();
        var e = d.GetEnumerator();
        while (e.MoveNext())
        {
            list.Add((e.Key, e.Value));
        }

        return list;
    }

    /// <summary>
    /// A collection must be the same instance with the same entries in the same order; a new list
    /// with equal contents counts as not put back. If only one side is a collection, for instance
    /// when the other is null, Equals decides and returns false.
    /// </summary>
    private static bool Same(object? a, object? b) => (a, b) switch
    {
        ((IDictionary d1, List<(object, object?)> c1), (IDictionary d2, List<(object, object?)> c2)) => ReferenceEquals(d1, d2) && c1.SequenceEqual(c2),
        ((IList l1, List<object?> c1), (IList l2, List<object?> c2)) => ReferenceEquals(l1, l2) && c1.SequenceEqual(c2),
        _ => Equals(a, b),
    };

    /// <summary>Leaves something else in the field: another value, an object, or other contents.</summary>
    private static void Change(FieldInfo f)
    {
        var now = f.GetValue(null);
        switch (now)
        {
            // Collections are changed in place, which tests that the reset restores contents and
            // not merely the reference. A filled dictionary is emptied; an empty one gets a
            // made-up key, such as "changed" for string keys.
            case IDictionary d:
                if (d.Count > 0)
                {
                    d.Clear();
                }
                else
                {
                    d.Add(Something(d.GetType().GetGenericArguments()[0], null)!, null);
                }

                return;
            // Arrays also implement IList but cannot grow, so their first element is replaced
            // instead.
            case Array a when a.Length > 0:
                a.SetValue(Something(a.GetType().GetElementType()!, a.GetValue(0)), 0);
                return;
            case IList l when !l.IsFixedSize:
                l.Add(null);
                return;
        }

        // Plain values, nulls and whatever the cases above did not take get a new value made from
        // the field's declared type.
        f.SetValue(null, Something(f.FieldType, now));
    }

    private static object? Something(Type t, object? now)
    {
        // An int? is handled as an int, and a null one counts from zero, so it becomes 1.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(bool))
        {
            return !(bool)(now ?? false);
        }

        if (t.IsEnum)
        {
            // One above the current number is enough to differ; it need not be a named member of
            // the enum.
            return Enum.ToObject(t, Convert.ToInt64(now ?? 0, System.Globalization.CultureInfo.InvariantCulture) + 1);
        }

        if (t.IsPrimitive)
        {
            // Numbers go through double and back to their own type: an int of 3 becomes 4, a float
            // of 0 becomes 1.
            return Convert.ChangeType(Convert.ToDouble(now ?? 0, System.Globalization.CultureInfo.InvariantCulture) + 1, t, System.Globalization.CultureInfo.InvariantCulture);
        }

        if (t == typeof(string))
        {
            return (now as string) + "changed";
        }

        if (typeof(Delegate).IsAssignableFrom(t))
        {
            // Builds a delegate with the right signature that ignores its arguments and returns
            // the default of its return type. Being newly compiled, it does not equal the one in
            // the field.
            var invoke = t.GetMethod("Invoke")!;
            var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), args).Compile();
        }

        if (t.IsValueType && now is not null)
        {
            // A struct: its default differs from a start that is not default.
            return Activator.CreateInstance(t);
        }

        if (!t.IsAbstract && !t.IsInterface)
        {
            // No constructor runs, so types without a parameterless one work and nothing else is
            // touched. The object serves only as a different reference and should not be used. A
            // nullable struct that was null also ends here, since its default value already
            // differs from null.
            return RuntimeHelpers.GetUninitializedObject(t);
        }

        throw new InvalidOperationException($"The test cannot make a {t.Name}: teach Something about it.");
    }
}
