/*
 * Turns a JSON array of bindings into a SceneEvent whose handlers are already tied to live
 * components and methods. Read walks the array and ReadOne resolves each item in turn: target
 * object, handler text, component type, the component on that object, then the overload that suits
 * the argument. Faults travel outwards as DataFault, each level adding its piece of the location,
 * so a bad argument in the second item gains ".arg" and then "[1]".
 */
using System.Reflection;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>Reads handler bindings: [ { "target": path, "handler": "Type.Method", "arg": n } ].</summary>
internal static class HandlerReader
{
    public static SceneEvent Read(JsonElement e, in ReadScope s)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new DataFault($"expected an array of handler bindings, found {JsonValues.Describe(e)}");
        }

        var ev = new SceneEvent();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            try
            {
                ev.Add(ReadOne(item, s));
            }
            catch (DataFault f)
            {
                throw f.Within($"[{i}]");
            }

            i++;
        }

        return ev;
    }

    private static HandlerBinding ReadOne(JsonElement e, in ReadScope s)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new DataFault($"expected a handler binding object, found {JsonValues.Describe(e)}");
        }

        var slots = new JsonElement?[3];
        if (JsonKeys.Read(e, ["target", "handler", "arg"], slots, out var twice) is { } bad)
        {
            throw new DataFault(twice ? JsonKeys.GivenTwice : $"unknown key '{bad}' (a binding has target, handler and arg)").Within("." + bad);
        }

        JsonElement? target = slots[0], handler = slots[1], arg = slots[2];

        // Type lookup below goes through the builder's registry, and a data asset is read with a
        // scope that has no builder. The test is made per item, so an empty array is still
        // accepted there.
        if (s.Builder is null)
        {
            throw new DataFault("a data asset cannot bind handlers");
        }

        SceneObject targetObj;
        try
        {
            // Without a target the binding falls to the scope's owner. The throw for a missing
            // owner sits inside the try so that it too is located at ".target".
            targetObj = target is { } t ? s.ResolveObject(JsonValues.GetString(t, "an object path")) : s.Owner ?? throw new DataFault("a binding needs a target");
        }
        catch (DataFault f)
        {
            throw f.Within(".target");
        }

        if (handler is not { } h)
        {
            throw new DataFault("a binding needs a handler (\"ComponentType.Method\")").Within(".handler");
        }

        string text;
        try
        {
            text = s.Substitute(JsonValues.GetString(s.Expand(h), "a handler name"));
        }
        catch (DataFault f)
        {
            throw f.Within(".handler");
        }

        // Splitting at the last dot turns "Door.Open" into "Door" and "Open". A dot at index 0 or
        // at the end would leave one half empty, and no dot gives -1; all three are refused.
        var dot = text.LastIndexOf('.');
        if (dot <= 0 || dot == text.Length - 1)
        {
            throw new DataFault($"'{text}' is not of the form ComponentType.Method").Within(".handler");
        }

        var typeName = text[..dot];
        var methodName = text[(dot + 1)..];
        var type = s.Builder.Registry.Find(typeName) ?? throw new DataFault($"unknown component type '{typeName}'").Within(".handler");
        var component = targetObj.GetComponent(type) ?? throw new DataFault($"the object {targetObj.Path} has no {typeName} component").Within(".handler");

        int? argument = null;
        // An explicit null counts as no argument, the same as leaving "arg" out.
        if (arg is { ValueKind: not JsonValueKind.Null } a)
        {
            try
            {
                argument = (int)JsonValues.GetInteger(a, s, int.MinValue, int.MaxValue, "int");
            }
            catch (DataFault f)
            {
                throw f.Within(".arg");
            }
        }

        // Both overloads are gathered before choosing, because a type may have Score() and
        // Score(int) and only the argument decides between them: with "arg": 5 the second is
        // bound, without it the first.
        MethodInfo? noArg = null, intArg = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                noArg ??= m;
            }
            else if (ps.Length == 1 && ps[0].ParameterType == typeof(int))
            {
                intArg ??= m;
            }
        }

        var method = argument is null ? noArg : intArg;
        if (method is null)
        {
            // The arms rely on their order: once the first has ruled out that both are missing, a
            // null argument means only the int overload exists, and the last arm means only the
            // parameterless one does.
            var problem = (noArg, intArg, argument) switch
            {
                (null, null, _) => $"{typeName} has no public method {methodName} taking no argument or one int",
                (_, _, null) => $"{typeName}.{methodName} takes an int: the binding needs \"arg\"",
                _ => $"{typeName}.{methodName} takes no argument: the binding gives {argument}",
            };
            // Blames ".arg" only when a method of that name exists but cannot take the argument
            // given.
            throw new DataFault(problem).Within(argument is null || (noArg is null && intArg is null) ? ".handler" : ".arg");
        }

        return new HandlerBinding(component, method, argument);
    }
}
