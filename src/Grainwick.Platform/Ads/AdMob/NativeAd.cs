using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Ads.AdMob;

/// <summary>
/// A unified native ad: its assets, and the scene objects the game registers to show them. Once
/// its call to action is registered the ad counts an impression and shows while the headline's
/// object is active.
/// </summary>
public sealed class NativeAd
{
    private readonly AdLoader _loader;
    private bool _impressed;

    private static ConditionalWeakTable<Button, NativeAd> ClickTargets { get; } = new();

    internal NativeAd(AdLoader loader) => _loader = loader;

    public SceneObject? IconObject { get; private set; }

    public SceneObject? AdChoicesObject { get; private set; }

    public SceneObject? HeadlineObject { get; private set; }

    public SceneObject? CallToActionObject { get; private set; }

    internal AdOverlayItem? Item { get; set; }

    public AdTexture GetIconTexture() => new("Test Ad icon", 128, 128, 0x3C8D2FFF);

    public AdTexture GetAdChoicesLogoTexture() => new("AdChoices", 32, 32, 0x00AEEFFF);

    public string GetHeadlineText() => "Test Ad: Sample App";

    public string GetCallToActionText() => "Install";

    public bool RegisterIconImageGameObject(SceneObject obj) => Register(obj, o => IconObject = o);

    public bool RegisterAdChoicesLogoGameObject(SceneObject obj) => Register(obj, o => AdChoicesObject = o);

    public bool RegisterHeadlineTextGameObject(SceneObject obj) => Register(obj, o => HeadlineObject = o);

    public bool RegisterCallToActionGameObject(SceneObject obj)
    {
        var ok = Register(obj, o => CallToActionObject = o);
        if (!ok)
        {
            return false;
        }

        MakeClickable(obj);
        if (!_impressed)
        {
            _impressed = true;
            _loader.Impression(this);
        }

        return true;
    }

    /// <summary>A press on the call to action counts a click of the ad now registered on it.</summary>
    private void MakeClickable(SceneObject obj)
    {
        var button = obj.GetComponent<Button>() ?? obj.AddComponent<Button>();
        // One listener per button: a later ad registered on the same object takes its clicks over.
        if (!ClickTargets.TryGetValue(button, out _))
        {
            button.OnClick.AddListener(() =>
            {
                if (ClickTargets.TryGetValue(button, out var ad))
                {
                    ad.Item?.Clicked?.Invoke();
                }
            });
        }

        ClickTargets.AddOrUpdate(button, this);
    }

    internal bool IsOnScreen() => HeadlineObject is { ActiveInHierarchy: true, IsDestroyed: false };

    private static bool Register(SceneObject? obj, Action<SceneObject> set)
    {
        if (obj is null)
        {
            return false;
        }

        set(obj);
        return true;
    }
}
