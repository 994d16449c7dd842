using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// On the root of a transport level, whose children are the bundles to load. The tractor counts
/// each bundle it drives into; once all are loaded this reports the level won (once) and the
/// storage point accepts the trailer. Level 15 starts with its bundles hidden: it is a delivery of
/// the wheat already in the trailer, won at its finish point.
/// </summary>
public class TransportManager : Behaviour
{
    /// <summary>The latest manager created; kept for the scene's sake.</summary>
    public static TransportManager? instance;

    public int totalBundles;

    /// <summary>Bundles loaded so far, raised by the tractor.</summary>
    public int bundlesCollected;

    /// <summary>The bundles, in child order.</summary>
    public SceneObject[] arr = [];

    /// <summary>The trailer on each vehicle, by vehicle index; its child groups hold the load slots.</summary>
    public SceneObject?[] trailers = [];

    /// <summary>True for good once every bundle is loaded.</summary>
    public bool flag;

    /// <summary>The level whose bundles start hidden.</summary>
    public const int DeliveryLevel = 15;

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        instance = this;
        totalBundles = 0;
        bundlesCollected = 0;
        arr = new SceneObject[Owner.ChildCount];
        var hide = General.CurrentLevel == DeliveryLevel;
        for (var i = 0; i < arr.Length; i++)
        {
            arr[i] = Owner.GetChild(i);
            if (hide)
            {
                arr[i].SetActive(false);
            }
        }

        totalBundles = Owner.ChildCount;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (flag || bundlesCollected < totalBundles)
        {
            return;
        }

        flag = true;
        if (UIScript.instance is not { } ui)
        {
            FieldWork.Missing(this, "the level controller");
            return;
        }

        ui.SuccessFunction();
    }
}
