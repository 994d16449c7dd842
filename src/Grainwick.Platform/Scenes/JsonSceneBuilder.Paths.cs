using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

internal sealed partial class JsonSceneBuilder
{
    /// <summary>
    /// Finds an object. In a scene file "/A/B" and "A/B" both start at the roots; in a prefab or
    /// template "A/B" starts at its root ("." is the root) and may not leave it.
    /// </summary>
    public SceneObject? Resolve(string path, SceneObject? pathBase)
    {
        if (path.Length == 0)
        {
            return null;
        }

        if (pathBase is not null)
        {
            if (path[0] == '/')
            {
                throw new DataFault($"'{path}' is absolute: a prefab refers only to its own objects (set references to the scene in the instance's overrides)");
            }

            var found = pathBase.FindChild(path) ?? throw new DataFault($"no object at path '{path}'");
            if (!IsWithin(found, pathBase))
            {
                throw new DataFault($"'{path}' leaves the prefab: a prefab refers only to its own objects");
            }

            return found;
        }

        var rest = path.TrimStart('/');
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var root = FindRoot(slash < 0 ? rest : rest[..slash]);
        return root is null || slash < 0 ? root : root.FindChild(rest[(slash + 1)..]);
    }

    private SceneObject? FindRoot(string name)
    {
        if (_treeDone)
        {
            // The tree is finished: index the roots by name once (the first of a name wins, as in a walk).
            _rootIndex ??= new RootIndex(_roots, _rootHashesStale ? null : _rootHashes);
            return _rootIndex.Find(name);
        }

        foreach (var r in _roots)
        {
            if (r.NameIs(name))
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>
    /// Every object a "set" path reaches: a part with '*' takes every object whose name fits it,
    /// a plain part the first of that name (as an object path does).
    /// </summary>
    private List<SceneObject> FindAll(string path, SceneObject? within)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var current = new List<SceneObject>();
        var first = 0;
        if (within is not null)
        {
            current.Add(within);
        }
        else if (parts.Length > 0)
        {
            first = 1;
            if (parts[0].Contains('*', StringComparison.Ordinal))
            {
                current.AddRange(_roots.Where(r => Fits(parts[0], r.Name)));
            }
            else if (FindRoot(parts[0]) is { } r)
            {
                current.Add(r);
            }
        }

        for (var i = first; i < parts.Length && current.Count > 0; i++)
        {
            var part = parts[i];
            var next = new List<SceneObject>();
            foreach (var o in current)
            {
                if (part == ".")
                {
                    next.Add(o);
                }
                else if (part == "..")
                {
                    if (o.Parent is { } up)
                    {
                        next.Add(up);
                    }
                }
                else if (part.Contains('*', StringComparison.Ordinal))
                {
                    next.AddRange(o.Children.Where(c => Fits(part, c.Name)));
                }
                else if (o.Children.FirstOrDefault(c => c.NameIs(part)) is { } c)
                {
                    next.Add(c);
                }
            }

            current = next;
        }

        return current;
    }

    /// <summary>Whether a name fits a pattern where '*' stands for any run of characters.</summary>
    private static bool Fits(string pattern, string name)
    {
        var pieces = pattern.Split('*');
        if (!name.StartsWith(pieces[0], StringComparison.Ordinal) || !name.EndsWith(pieces[^1], StringComparison.Ordinal)
            || name.Length < pieces[0].Length + pieces[^1].Length)
        {
            return false;
        }

        var at = pieces[0].Length;
        for (var i = 1; i < pieces.Length - 1; i++)
        {
            var found = name.IndexOf(pieces[i], at, name.Length - pieces[^1].Length - at, StringComparison.Ordinal);
            if (found < 0)
            {
                return false;
            }

            at = found + pieces[i].Length;
        }

        return true;
    }

    private static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }

    private static string Where(SceneObject? parent, Site where) => parent is null ? where.ToString() : $"{parent.Path}/{where}";

    /// <summary>
    /// Where a node is written ("objects[3]", "children[0][12]"), made into text only when a fault
    /// names it, so that a scene of many objects does not pay a string for each.
    /// </summary>
    private readonly record struct Site(string Text, int Index = -1, int CopyIndex = -1)
    {
        public Site Copy(int k) => CopyIndex < 0 ? this with { CopyIndex = k } : new Site(ToString(), k);

        public override string ToString() => (Index, CopyIndex) switch
        {
            ( < 0, < 0) => Text,
            ( < 0, _) => $"{Text}[{CopyIndex}]",
            (_, < 0) => $"{Text}[{Index}]",
            _ => $"{Text}[{Index}][{CopyIndex}]",
        };
    }

    /// <summary>Where a node will be, for faults found before its object exists: by its name when it has one.</summary>
    private static string NodePath(JsonElement node, SceneObject? parent, Site where) =>
        node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name && !name.Contains('/', StringComparison.Ordinal)
            ? (parent is null ? "/" + name : $"{parent.Path}/{name}")
            : Where(parent, where);
}
