using System.Globalization;
using CityFare.Game.State;
using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// The item shop between choosing a level and driving it: shows the vehicles one at a time with
/// two rating bars and a price, sells locked ones for cash, pays 100 cash for a watched video,
/// and starts the level with the vehicle on show, which is kept for the next visit and the next
/// run. Ownership of item i is the stored "GUNS" + i. Its buttons click, a purchase rings.
/// </summary>
public sealed class shop_script : Component
{
    /// <summary>Cash a completed video pays.</summary>
    public const int VideoReward = 100;

    /// <summary>One item's two ratings, 0 … 5 each.</summary>
    public struct weaponS
    {
        public int damage;
        public int staminaCost;

        public weaponS(int damage, int staminaCost)
        {
            this.damage = damage;
            this.staminaCost = staminaCost;
        }
    }

    /// <summary>One child per item, in item order.</summary>
    public SceneObject? listWeapons;

    public int[] pricesWeapons = [];

    /// <summary>Index of the item on show.</summary>
    public int currentItem;

    public SceneObject? buyButton;
    public SceneObject? playButton;
    public SceneObject? lockImage;
    public SceneObject? loadingScreen;
    public SceneObject? noEnoughCashPanel;
    public UiText? buyText;
    public UiText? buyMSG;
    public SceneObject? buyPanel;
    public UiText? myCash;
    public weaponS[] weaponInfo = [];
    public UiImage? imgDamage;
    public UiImage? imgStamina;

    /// <summary>The shop's screens, all closed by the back button.</summary>
    public SceneObject[] listShop = [];

    /// <summary>The garage whose chosen taxi the shop opens on; none keeps the item last shown.</summary>
    public VehicalSelectionController? garage;

    private int ItemCount => listWeapons?.Children.Count ?? 0;

    public void left()
    {
        MenuClick.Play();
        currentItem = ItemCount == 0 ? 0 : currentItem - 1 < 0 ? ItemCount - 1 : currentItem - 1;
        visi(currentItem);
    }

    public void right()
    {
        MenuClick.Play();
        currentItem = ItemCount == 0 || currentItem + 1 >= ItemCount ? 0 : currentItem + 1;
        visi(currentItem);
    }

    public void buyButtonFunc()
    {
        MenuClick.Play();
        buyPanel?.SetActive(true);
        if (buyMSG is not null)
        {
            buyMSG.Text = "Do you want to purchase this item for " + PriceText(currentItem) + "$?";
        }
    }

    public void buyButtonYes()
    {
        if (!TryPrice(currentItem, out var price))
        {
            buyPanel?.SetActive(false);
            return;
        }
        if (playerPrefz.deductCash(price))
        {
            SoundController.instance?.purchaseSound();
            playerPrefz.unlockThisGun(currentItem);
            buyPanel?.SetActive(false);
            RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.VehiclePurchased, currentItem);
            visi(currentItem);
            refreshCash();
            return;
        }
        MenuClick.Play();
        buyPanel?.SetActive(false);
        noEnoughCashPanel?.SetActive(true);
    }

    public void buyButtonNo()
    {
        MenuClick.Play();
        buyPanel?.SetActive(false);
    }

    public void SELECT_THIS()
    {
        MenuClick.Play();
        visi(currentItem);
    }

    public void PLAY_BUTTON()
    {
        MenuClick.Play();
        // The menu music stops for the level, which brings its own.
        SoundController.instance?.pauseBGSound();
        TaxiChoice.Play(currentItem);
        RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.VehicleSelect, currentItem);
        loadingScreen?.SetActive(true);
        Engine.Scenes.Load(SceneNames.GamePlay);
    }

    /// <summary>Offers a rewarded video for <see cref="VideoReward"/> cash.</summary>
    public void watchVideo()
    {
        MenuClick.Play();
        RkAdsManager.Instance.ShowRewardedVideo(PlaceholderName.MainMenuRewarded, OnCashVideoDone);
    }

    public void backButton()
    {
        MenuClick.Play();
        foreach (var screen in listShop)
        {
            screen?.SetActive(false);
        }
    }

    /// <summary>Shows item <paramref name="x"/> with its bars, and play or buy as it is owned or not.</summary>
    public void visi(int x)
    {
        if (listWeapons is not null)
        {
            for (var i = 0; i < listWeapons.Children.Count; i++)
            {
                listWeapons.Children[i].SetActive(i == x);
            }
        }
        changeWInfo(InfoOf(x));
        SetText(buyText, "");
        if (x == playerPrefz.getCurrentSword() || playerPrefz.gunIsUnlocked(x))
        {
            playButton?.SetActive(true);
            buyButton?.SetActive(false);
            lockImage?.SetActive(false);
            return;
        }
        buyButton?.SetActive(true);
        lockImage?.SetActive(true);
        playButton?.SetActive(false);
        SetText(buyText, PriceText(currentItem) + "$");
    }

    public void changeWInfo(weaponS cur)
    {
        if (imgDamage is not null)
        {
            imgDamage.FillAmount = cur.damage * 0.2f;
        }
        if (imgStamina is not null)
        {
            imgStamina.FillAmount = cur.staminaCost * 0.2f;
        }
    }

    public void refreshCash() => SetText(myCash, Decimal(playerPrefz.getCash()) + "$");

    public void giveReward()
    {
        playerPrefz.setCash(playerPrefz.getCash() + VideoReward);
        refreshCash();
    }

    protected override void OnEnabled()
    {
        RkAnalyticsManager.Instance.LogEvent(RkAnalyticsManager.getStringFromEventType(RkAnalyticsEvent.ShopOpen, 0));
        // The level choice paused the menu music, but the shop is still the menu: it plays on here.
        SoundController.instance?.resumeBGSound();
        // The taxi picked in the garage (which opens on the one last played) is the one the player
        // means to drive: open on it, locked or not. Without a garage, on the one last played.
        var wanted = Component.Alive(garage) ? garage.selectedVehical : Constants.vehicleNo;
        if (wanted >= 0 && wanted < ItemCount)
        {
            currentItem = wanted;
            visi(currentItem);
        }
    }

    protected override void OnFirstFrame()
    {
        refreshCash();
        visi(currentItem);
        // The bars belong to the taxi on show, which the garage may have made another than the first.
        changeWInfo(InfoOf(currentItem));
    }

    private void OnCashVideoDone(string adState, string adTag)
    {
        if (adState != RkAdsManager.RewardedAdState)
        {
            return;
        }
        giveReward();
        buyPanel?.SetActive(false);
        noEnoughCashPanel?.SetActive(false);
        RkAnalyticsManager.Instance.LogEvent(RkAnalyticsManager.getStringFromEventType(RkAnalyticsEvent.WatchVideoEarnCoins, 0));
    }

    /// <summary>An item without a price in the scene cannot be bought; the gap is logged.</summary>
    private bool TryPrice(int item, out int price)
    {
        if (item >= 0 && item < pricesWeapons.Length)
        {
            price = pricesWeapons[item];
            return true;
        }
        Engine.Log.Error($"shop_script: no price for item {item}.");
        price = 0;
        return false;
    }

    private string PriceText(int item) => TryPrice(item, out var price) ? Decimal(price) : "?";

    private weaponS InfoOf(int item)
    {
        if (item >= 0 && item < weaponInfo.Length)
        {
            return weaponInfo[item];
        }
        Engine.Log.Error($"shop_script: no ratings for item {item}.");
        return default;
    }

    private static void SetText(UiText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
