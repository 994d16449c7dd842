using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>What every front-end screen does the same way: the click, the back key, the canvas mode and the menu's ads.</summary>
public static class FrontEnd
{
    /// <summary>The menu scene's ad screen index.</summary>
    public const int MenuScreen = 0;

    /// <summary>Plays the click sound of the scene object "ClickSound".</summary>
    public static void Click(World world) => world.Find("ClickSound")?.GetComponent<AudioSource>()?.Play();

    /// <summary>
    /// The back key went down this frame: Escape, or the gamepad's back or east button. Not while a
    /// full-screen ad holds the input.
    /// </summary>
    public static bool BackPressed(World world) =>
        world.App.BackPressed
        || ((world.Input.WasGamepadButtonPressed(GamepadButton.Back) || world.Input.WasGamepadButtonPressed(GamepadButton.East))
            && !TopLayer.Of(world).BlocksInput);

    /// <summary>Sets the render mode of the user-interface root "Canvas".</summary>
    public static void SetCanvas(World world, CanvasRenderMode mode)
    {
        if (world.Find("Canvas")?.GetComponent<Canvas>() is { } canvas)
        {
            canvas.RenderMode = mode;
        }
    }

    /// <summary>An interstitial of the menu screen, when the device is online and the entry point exists.</summary>
    public static void Interstitial(World world) => adsStarter.Reachable(world)?.show_intersitial(MenuScreen);

    /// <summary>The menu screen's banner, under the same condition.</summary>
    public static void Banner(World world) => adsStarter.Reachable(world)?.show_banner(MenuScreen);

    /// <summary>The coin total as the labels show it.</summary>
    public static string Coins(World world) => world.Store.GetInt(ProgressKeys.TotalScore).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
