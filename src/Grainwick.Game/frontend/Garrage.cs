using System.Globalization;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// The garage: one showroom tractor at a time with its data sheet and its price or
/// "Owned"; buy with coins, or take it (Next) to the mission screen. The canvas runs in camera mode
/// here so the 3D tractors show; the buttons and labels sit on <see cref="controls"/>, an overlay
/// canvas shown with the garage, so a tractor never hides them.
/// </summary>
public class Garrage : Behaviour
{
    public const string OwnedText = "Owned";

    public SceneObject? MissionSelectionPanel;
    public SceneObject? MainMenuPanel;
    private int count;
    public SceneObject?[] tractors = [];
    public SceneObject?[] specs = [];
    public int[] prices = new int[StoredProgress.Tractors];
    public SceneObject? nextBtn;
    public SceneObject? buyBtn;
    public SceneObject? lockPic;
    private int currCarPrice;
    public Text? price;
    public Text? TotalEarning;
    public SceneObject? cashDialog;

    /// <summary>The overlay canvas with the garage's buttons and labels, shown while the garage is.</summary>
    public SceneObject? controls;

    /// <summary>Index of the tractor on show.</summary>
    public int Count => count;

    protected override void OnCreated() => World.Store.SetInt(ProgressKeys.SelectedVehicle, 0);

    protected override void OnActivated()
    {
        FrontEnd.SetCanvas(World, CanvasRenderMode.Camera);
        controls?.SetActive(true);
        // A dialog left open by the back key would greet the next visit over tractor 0.
        cashDialog?.SetActive(false);
        count = 0;
        ActiveVehicles(0);
        Refresh();
    }

    protected override void OnDeactivated() => controls?.SetActive(false);

    protected override void Update()
    {
        if (FrontEnd.BackPressed(World))
        {
            FrontEnd.Click(World);
            Enabled = false;
            HideAllVehicles();
            Owner.SetActive(false);
            OpenMainMenu();
            FrontEnd.SetCanvas(World, CanvasRenderMode.Overlay);
        }

        Refresh();
    }

    public void LeftArrow()
    {
        FrontEnd.Click(World);
        count--;
        if (count < 0)
        {
            count = tractors.Length - 1;
        }

        ActiveVehicles(count);
        Refresh();
    }

    public void RightArrow()
    {
        FrontEnd.Click(World);
        count++;
        if (count >= tractors.Length)
        {
            count = 0;
        }

        ActiveVehicles(count);
        Refresh();
    }

    public void Select_Sniper(int c)
    {
        FrontEnd.Click(World);
        // A choice past either end wraps, as the arrows do, rather than pointing at no tractor.
        count = tractors.Length == 0 ? 0 : ((c % tractors.Length) + tractors.Length) % tractors.Length;
        ActiveVehicles(count);
        Refresh();
    }

    public void Buy()
    {
        FrontEnd.Click(World);
        Refresh();
        // An available tractor is not sold again: that would take its price a second time.
        if (!MustBuy())
        {
            return;
        }

        var coins = World.Store.GetInt(ProgressKeys.TotalScore);
        if (coins < currCarPrice)
        {
            HideAllVehicles();
            cashDialog?.SetActive(true);
            return;
        }

        World.Store.SetInt(ProgressKeys.TotalScore, coins - currCarPrice);
        World.Store.SetInt(ProgressKeys.Unlocked(count), 1);
        World.Log.Info($"Tractor {count.ToString(CultureInfo.InvariantCulture)} bought for {currCarPrice.ToString(CultureInfo.InvariantCulture)} coins");
        Refresh();
    }

    public void Ok()
    {
        FrontEnd.Click(World);
        cashDialog?.SetActive(false);
        ActiveVehicles(count);
    }

    public void Next()
    {
        FrontEnd.Interstitial(World);
        Refresh();
        if (MustBuy())
        {
            // The garage stays open on a tractor still to be bought, and so does its 3D view.
            return;
        }

        FrontEnd.Click(World);
        Owner.SetActive(false);
        Enabled = false;
        HideAllVehicles();
        World.Store.SetInt(ProgressKeys.SelectedVehicle, count);
        if (MissionSelectionPanel is not null)
        {
            MissionSelectionPanel.SetActive(true);
            if (MissionSelectionPanel.GetComponent<MissionSelection>() is { } missions)
            {
                missions.Enabled = true;
            }
        }

        FrontEnd.SetCanvas(World, CanvasRenderMode.Overlay);
    }

    public void Back()
    {
        FrontEnd.Click(World);
        Owner.SetActive(false);
        OpenMainMenu();
        Enabled = false;
        HideAllVehicles();
        FrontEnd.SetCanvas(World, CanvasRenderMode.Overlay);
    }

    /// <summary>Takes the first position tween of the scene off its object.</summary>
    public void OnDisableTween()
    {
        if (World.FindObjectOfType<PositionTween>() is { } tween)
        {
            World.Destroy(tween);
        }
    }

    /// <summary>Shows tractor j alone.</summary>
    public void ActiveVehicles(int j)
    {
        for (var i = 0; i < tractors.Length; i++)
        {
            tractors[i]?.SetActive(i == j);
        }
    }

    public void HideAllVehicles()
    {
        foreach (var t in tractors)
        {
            t?.SetActive(false);
        }
    }

    private void OpenMainMenu()
    {
        if (MainMenuPanel is null)
        {
            return;
        }

        MainMenuPanel.SetActive(true);
        if (MainMenuPanel.GetComponent<Main_Menu>() is { } menu)
        {
            menu.Enabled = true;
        }
    }

    /// <summary>True when the tractor on show has a price and is not owned: it must be bought first.</summary>
    private bool MustBuy() => currCarPrice != 0 && World.Store.GetInt(ProgressKeys.Unlocked(count)) != 1;

    /// <summary>Coins, prices, the data sheet, the price label and the buttons for the tractor on show.</summary>
    private void Refresh()
    {
        if (TotalEarning is not null)
        {
            TotalEarning.Value = FrontEnd.Coins(World);
        }

        if (prices.Length >= StoredProgress.Tractors)
        {
            prices[0] = 0;
            prices[1] = World.Store.GetInt(ProgressKeys.TractorPrice1);
            prices[2] = World.Store.GetInt(ProgressKeys.TractorPrice2);
            prices[3] = World.Store.GetInt(ProgressKeys.TractorPrice3);
        }

        for (var i = 0; i < tractors.Length; i++)
        {
            if (i < specs.Length)
            {
                specs[i]?.SetActive(i == count);
            }
        }

        if (count < 0)
        {
            count = Math.Max(0, tractors.Length - 1);
        }

        if (count >= tractors.Length)
        {
            count = 0;
        }

        currCarPrice = count < prices.Length ? prices[count] : 0;
        var mustBuy = MustBuy();
        if (price is not null)
        {
            price.Value = mustBuy ? currCarPrice.ToString(CultureInfo.InvariantCulture) : OwnedText;
        }

        buyBtn?.SetActive(mustBuy);
        lockPic?.SetActive(mustBuy);
        nextBtn?.SetActive(!mustBuy);
    }
}
