namespace Grainwick.Game;

// The rating prompt after a won level, and the in-level settings dialog.
public partial class UIScript
{
    /// <summary>
    /// The page opened for a rating of four or five stars; unset, it is the game's store page of the
    /// game's links, the page the menu's "rate us" opens.
    /// </summary>
    public string? storePageUrl;

    /// <summary>Offers the rating prompt after even-numbered levels, until the player has answered once.</summary>
    public void ShowRatePopup()
    {
        if (General.CurrentLevel % 2 != 0)
        {
            return;
        }

        if (World.Store.GetInt(ProgressKeys.GameRated) != 0)
        {
            return;
        }

        rateUsPopup?.SetActive(true);
    }

    /// <summary>A star button: the rating 1..5.</summary>
    public void Stars(int num)
    {
        World.Store.SetInt(ProgressKeys.GameRated, 1);
        for (var i = 0; i < num && i < stars.Length; i++)
        {
            stars[i]?.SetActive(true);
        }

        if (num >= 1 && num <= emojis.Length)
        {
            emojis[num - 1]?.SetActive(true);
        }

        rateGroup?.SetActive(false);
        if (rateUsResponse is not null)
        {
            rateUsResponse.Value = "Thank You!";
        }

        // Real time, like the prompt itself: the success dialog behind it keeps game time stopped.
        if (num >= 4)
        {
            CallLaterRealTime(nameof(RateUs), 1.2f);
            CallLaterRealTime(nameof(NoThanks), 0.5f);
        }
        else
        {
            CallLaterRealTime(nameof(NoThanks), 1.25f);
        }
    }

    public void RateUs() => World.App.OpenUrl(string.IsNullOrEmpty(storePageUrl) ? GameLinks.Load(World).GamePage : storePageUrl);

    public void NoThanks() => rateUsPopup?.SetActive(false);

    public void Btn_Settings()
    {
        Click();
        dia_settings?.SetActive(true);
    }

    public void Settings_Back()
    {
        Click();
        dia_settings?.SetActive(false);
    }
}
