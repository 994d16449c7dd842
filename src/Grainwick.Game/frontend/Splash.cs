using Grainwick.Platform.Animation;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// The first screen: the privacy notice on the very first start (closed by the player), the
/// loading animation on every later one, then the menu after <see cref="time"/> seconds.
/// </summary>
public class Splash : Behaviour
{
    public const string MenuScene = "Menu";

    /// <summary>Seconds between the decision to leave and the load of the menu.</summary>
    public float time = 2f;

    public SceneObject? privacyPanel;
    public SceneObject? loadingAnim;

    protected override void OnCreated()
    {
        if (World.Store.GetInt(ProgressKeys.PrivacyPolicy) != 0)
        {
            privacyPanel?.SetActive(false);
            loadingAnim?.SetActive(true);
            CallLater(nameof(LoadMenu), time);
            return;
        }

        CallLater(nameof(EnablePrivacy), 0.2f);
        // Shown from this moment, whether or not the player closes it.
        World.Store.SetInt(ProgressKeys.PrivacyPolicy, 1);
    }

    public void EnablePrivacy() => Panel()?.SetBool("enablePanel", true);

    public void Close()
    {
        // The button stays live while the notice slides out: a second press must not load the menu twice.
        if (IsCallPending(nameof(LoadMenu)))
        {
            return;
        }

        Panel()?.SetBool("disablePanel", true);
        FrontEnd.Click(World);
        CallLater(nameof(LoadMenu), time);
        loadingAnim?.SetActive(true);
    }

    public void LoadMenu() => World.Scenes.Load(MenuScene);

    private Animator? Panel() => privacyPanel?.GetComponent<Animator>();
}
