using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// In a strict world, a scene or template that names a model, texture or sprite the world does
/// not have fails to load with that name, before any of it goes live.
/// </summary>
internal static class ArtCheck
{
    public static void Verify(World world, string source, IEnumerable<SceneObject> roots)
    {
        if (!world.StrictAssets)
        {
            return;
        }

        foreach (var r in roots)
        {
            Walk(world, source, r);
        }
    }

    /// <summary>Checks one root's tree (a load checks each root as it attaches it, in one walk).</summary>
    public static void Verify(World world, string source, SceneObject root)
    {
        if (world.StrictAssets)
        {
            Walk(world, source, root);
        }
    }

    /// <summary>A sprite is a texture of the world's art or a sprite file of its assets.</summary>
    public static bool HasSprite(World world, string name) => world.Art.HasTexture(name) || world.Assets.HasSprite(name);

    private static void Walk(World world, string source, SceneObject obj)
    {
        if (obj.ComponentsIfAny is { } components)
        {
            foreach (var c in components)
            {
                Check(world, source, obj, c);
            }
        }

        if (obj.ChildrenIfAny is { } children)
        {
            foreach (var child in children)
            {
                Walk(world, source, child);
            }
        }
    }

    private static void Check(World world, string source, SceneObject obj, Component c)
    {
        switch (c)
        {
            case MeshRenderer m:
                if (m.Model.Length > 0 && !world.Art.HasModel(m.Model))
                {
                    throw Missing(source, obj, "MeshRenderer.model", "model", m.Model);
                }

                Texture(world, source, obj, "MeshRenderer.texture", m.Texture);
                break;
            case Image i:
                Sprite(world, source, obj, "Image.sprite", i.Sprite);
                break;
            case RawImage raw:
                Texture(world, source, obj, "RawImage.texture", raw.Texture);
                break;
            case Button b:
                Sprite(world, source, obj, "Button.hoverSprite", b.HoverSprite);
                Sprite(world, source, obj, "Button.pressedSprite", b.PressedSprite);
                Sprite(world, source, obj, "Button.disabledSprite", b.DisabledSprite);
                break;
        }
    }

    private static void Texture(World world, string source, SceneObject obj, string field, string name)
    {
        if (!world.Art.HasTexture(name))
        {
            throw Missing(source, obj, field, "texture", name);
        }
    }

    private static void Sprite(World world, string source, SceneObject obj, string field, string name)
    {
        if (name.Length > 0 && !HasSprite(world, name))
        {
            throw Missing(source, obj, field, "sprite", name);
        }
    }

    private static SceneDataException Missing(string source, SceneObject obj, string field, string what, string name) =>
        new(source, obj.Path, field, $"there is no {what} named \"{name}\"");
}
