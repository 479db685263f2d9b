/*
 * Builds the strip along the top of the castle scene and the currency pop-ups that hang from it.
 * BuildHeader hands the value displays to CastleSceneManager and the panels, offer buttons and
 * offer labels to ButtonCastleSceneManager, whose methods also answer most of the clicks. Creation
 * order decides what covers what: the offers strip comes before the header, and inside it the
 * panels come before the offers. An offer therefore rests hidden behind the header and, once
 * dropped, lies on top of its panel.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The header: the player's level, gold, diamonds and stamina, the settings and account buttons, and each currency's offers pop-up.</summary>
public static partial class CastleScene
{
    /// <summary>
    /// Both managers must exist before this runs, since their fields are filled and their methods
    /// wired here. Numbers such as the level "1" and the currencies' "0" are just starting texts.
    /// </summary>
    private static void BuildHeader(Transform canvas, CastleSceneManager manager, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T)
    {
        var root = UIBuild.Rect("HeaderRoot", canvas, Vector2.Zero, Vector2.One);
        // Offers first, so they slide out from under the header.
        var offers = UIBuild.Rect("Offers", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -128), Vector2.Zero);
        // Offers and header occupy the same strip, 128 high at the screen's top, which is what
        // lets the header's art hide the offers.
        var header = UIBuild.Rect("Header", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -128), Vector2.Zero);
        UIBuild.Image(header, Color.white, Pic("UI/Header/Header"), raycastTarget: true);
        header.gameObject.AddComponent<TextsAfterPictures>();

        // Level badge and experience.
        // The badge, its ring's dark trough, the experience ring filled clockwise from the top, and the
        // number in the middle, which the ring goes around and never covers.
        var badge = UIBuild.Box("PlayerLevelBadge", header, new Vector2(0, 0.5f), new Vector2(90, 4), new Vector2(110, 110));
        UIBuild.Image(badge, Color.white, Pic("UI/Header/LevelBadge"));
        // The trough is the ring's own picture in a dark tint, so it shows exactly where the ring
        // above it is not yet filled.
        UIBuild.Image(UIBuild.Fill("PlayerLevelTrough", badge), UIBuild.Hex("#4a3426"), Pic("UI/Header/LevelRing"));
        manager._PlayerLevelImage = UIBuild.Image(UIBuild.Fill("PlayerLevelImage", badge), Color.white, Pic("UI/Header/LevelRing"));
        manager._PlayerLevelImage.type = ImageType.Filled;
        manager._PlayerLevelImage.fillMethod = FillMethod.Radial360;
        manager._PlayerLevelImage.fillOrigin = FillOrigin.RadialTop;
        manager._PlayerLevel = UIBuild.Label(UIBuild.Fill("PlayerLevel", badge), "1", 44, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);

        // Slots are placed by their centre: gold covers 220 to 540, diamonds 600 to 920 and
        // stamina 1000 to 1460. Widening one means moving its neighbours.
        manager._GoldText = CurrencySlot(header, "Gold", 380, buttons.ToggleGoldPopUp);
        manager._DiamondText = CurrencySlot(header, "Diamond", 760, buttons.ToggleDiamondPopUp);

        // Stamina: a bar with its refill countdown.
        var staminaSlot = UIBuild.Box("StaminaSlot", header, new Vector2(0, 0.5f), new Vector2(1230, 4), new Vector2(460, 84));
        UIBuild.Button(staminaSlot, "", Color.white, Cream, 30, buttons.ToggleStaminaPopUp, Pic("UI/Header/CurrencySlot"));
        UIBuild.Image(UIBuild.Box("Icon", staminaSlot, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(76, 76)), Color.white, Pic("UI/Icons/Stamina")).preserveAspect = true;
        // The bar runs from 86 to 342 in a slot 460 wide, leaving room for the icon before it and
        // for the countdown and the plus sign after it.
        var barRect = UIBuild.Rect("BarStamina", staminaSlot, new Vector2(0, 0.22f), new Vector2(1, 0.78f), new Vector2(86, 0), new Vector2(-118, 0));
        UIBuild.Image(barRect, UIBuild.Hex("#4a3426"));
        var barFill = UIBuild.Image(UIBuild.Fill("Filling", barRect, 4), Color.white, Pic("UI/Bars/Fill_Stamina"));
        barFill.type = ImageType.Filled;
        barFill.fillMethod = FillMethod.Horizontal;
        var bar = barRect.gameObject.AddComponent<Bar>();
        bar._BarFilling = barFill;
        // The current value ends 12 before the bar's middle and the maximum starts 12 after it.
        // The slash, 20 wide, fits in the 24 between, so it stays centred however many digits
        // either side has.
        bar._BarCurrentNumber = UIBuild.Label(UIBuild.Rect("Current", barRect, new Vector2(0, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-12, 0)), "", 30, Cream, TextAnchor.MiddleRight, FontStyle.Bold);
        bar._BarMaxNumber = UIBuild.Label(UIBuild.Rect("Max", barRect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(12, 0), Vector2.Zero), "", 30, Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        UIBuild.Label(UIBuild.Box("Slash", barRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 40)), "/", 30, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        manager._BarStamina = bar;
        manager._CooldownToGainStamina = UIBuild.Label(UIBuild.Rect("Cooldown", staminaSlot, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-116, 0), new Vector2(-44, 0)), "", 28, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        Plus(staminaSlot);

        // Settings.
        IconButton("SettingsButton", header, new Vector2(1, 0.5f), new Vector2(-80, 4), 96, "Grey", "Settings", null, () => buttons.DisplaySettings(true));
        // Measured from the right edge, so both buttons follow the screen's width. Their centres
        // are 110 apart at a width of 96, leaving 14 between them.
        IconButton("AccountButton", header, new Vector2(1, 0.5f), new Vector2(-190, 4), 96, "Blue", "Account", null, () => buttons.DisplayConnectionPanel(true));
        // Under the account button: whether the progress reached the game server (hidden without one).
        var sync = root.gameObject.AddComponent<SyncStatusLine>();
        // The component sits on the header's root and not on the text, so it stays active while
        // the text is hidden and can switch it back on. The text starts 134 down, 6 under the
        // header.
        sync._Text = UIBuild.Label(UIBuild.Rect("SyncStatus", root, new Vector2(0.6f, 1), new Vector2(1, 1), new Vector2(0, -220), new Vector2(-30, -134)), "", 26, Ink, TextAnchor.UpperRight, FontStyle.Bold);
        sync._Text.gameObject.SetActive(false);

        // Passes on how far an offer travels. The distance belongs with the rest position set in
        // Offer, and the two have to be changed together.
        buttons.OfferDrop = OfferDrop;
        // Each currency's panel hangs under the header; its offers drop into it from under the header.
        buttons.GoldPanel = CurrencyPanel(offers, "GoldPopUp", "Gold", 50, 720, ButtonCastleSceneManager.GoldTitle, buttons.CloseCurrencyPopUp);
        // The panels' ranges overlap: gold ends at 720 where diamonds already start at 560, and
        // diamonds end at 1000 where stamina starts at 920. Two open at once would cover each
        // other.
        buttons.DiamondPanel = CurrencyPanel(offers, "DiamondPopUp", "Diamond", 560, 1000, ButtonCastleSceneManager.DiamondTitle, buttons.CloseCurrencyPopUp);
        buttons.StaminaPanel = CurrencyPanel(offers, "StaminaPopUp", "Stamina", 920, 1590, ButtonCastleSceneManager.StaminaTitle, buttons.CloseCurrencyPopUp);
        // Offers: video and diamond under gold and stamina, video under diamonds.
        buttons.AdGoldVideoButton = Offer(offers, "AdGoldVideoButton", 230, "Video", "Gold", out buttons.GoldByVideoLabel, out buttons.VideoWatchedGold, out buttons.VideoLimitGold, () => manager.GetComponent<AdsManager>()?.PlayAdsForReward(EAdsRewards.Gold));
        // A diamond offer has one label under the amount, its price, so the third result is null
        // and dropped. The labels are passed as out arguments, which is why they must remain
        // fields and cannot become properties.
        buttons.AdGoldDiamondButton = Offer(offers, "AdGoldDiamondButton", 540, "Diamond", "Gold", out buttons.GoldByDiamondLabel, out buttons.DiamondForGoldLabel, out _, buttons.SpendDiamondForGold);
        // The ads component is looked up on each click, not during building, so it may be added
        // later; without one the click does nothing.
        buttons.AdDiamondVideoButton = Offer(offers, "AdDiamondVideoButton", 780, "Video", "Diamond", out buttons.DiamondByVideoLabel, out buttons.VideoWatchedDiamond, out buttons.VideoLimitDiamond, () => manager.GetComponent<AdsManager>()?.PlayAdsForReward(EAdsRewards.Diamond));
        buttons.AdStaminaVideoButton = Offer(offers, "AdStaminaVideoButton", 1100, "Video", "Stamina", out buttons.StaminaByVideoLabel, out buttons.VideoWatchedStamina, out buttons.VideoLimitStamina, () => manager.GetComponent<AdsManager>()?.PlayAdsForReward(EAdsRewards.Stamina));
        buttons.AdStaminaDiamondButton = Offer(offers, "AdStaminaDiamondButton", 1410, "Diamond", "Stamina", out buttons.StaminaByDiamondLabel, out buttons.DiamondForStaminaLabel, out _, buttons.SpendDiamondForStamina);
    }

    /// <summary>
    /// A currency's pop-up: its panel art from just under the header, between <paramref name="left"/> and
    /// <paramref name="right"/> (reference pixels from the screen's left), its title on the ribbon and a
    /// close button at the ribbon's right end. Hidden until the pop-up opens.
    /// </summary>
    private static GameObject CurrencyPanel(RectTransform offers, string name, string currency, float left, float right, string titleKey, Action close)
    {
        var rect = UIBuild.Rect(name, offers, new Vector2(0, 0), new Vector2(0, 0));
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(right - left, 280);
        // The anchor is the lower left corner of the offers strip, which is the header's bottom
        // line. For gold, 50 to 720 gives a width of 670 and a centre at 385, and the panel's top
        // hangs 4 below the header.
        rect.anchoredPosition = new Vector2((left + right) / 2, -4);
        UIBuild.Image(rect, Color.white, Pic("UI/Popups/" + currency), raycastTarget: true);
        var ribbon = UIBuild.Rect("Title", rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(110, -64), new Vector2(-110, -4));
        UIBuild.Image(UIBuild.Box("Icon", ribbon, new Vector2(0, 0.5f), new Vector2(24, 2), new Vector2(48, 48)), Color.white, Pic("UI/Icons/" + currency)).preserveAspect = true;
        // The title is looked up once, while building, so the interface texts must be available by
        // then and a later language change does not reach it.
        var title = UIBuild.Label(UIBuild.Rect("Text", ribbon, Vector2.Zero, Vector2.One, new Vector2(56, 0), Vector2.Zero), GameServices.InterfaceText(titleKey), 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIBuild.FitInside(title, 20);
        var closeRect = UIBuild.Box("Close", rect, new Vector2(1, 1), new Vector2(-50, -34), new Vector2(64, 64));
        UIBuild.Button(closeRect, "", Color.white, Cream, 30, close, Pic("UI/Buttons/Round_Red"));
        UIBuild.Image(UIBuild.Fill("Icon", closeRect, 14), Color.white, Pic("UI/Icons/Close")).preserveAspect = true;
        // Just the panel is hidden here. Its offers are siblings, not children, and have to be
        // moved and enabled separately.
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    /// <summary>
    /// Returns the number's label so that the caller can keep it for updates. The whole slot is the
    /// button, and a click on the icon or the plus sign is meant for it.
    /// </summary>
    private static Text CurrencySlot(Transform header, string currency, float x, Action onClick)
    {
        var slot = UIBuild.Box(currency + "Slot", header, new Vector2(0, 0.5f), new Vector2(x, 4), new Vector2(320, 84));
        UIBuild.Button(slot, "", Color.white, Cream, 30, onClick, Pic("UI/Header/CurrencySlot"));
        UIBuild.Image(UIBuild.Box("Icon", slot, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(76, 76)), Color.white, Pic("UI/Icons/" + currency)).preserveAspect = true;
        var text = UIBuild.Label(UIBuild.Rect(currency + "Text", slot, Vector2.Zero, Vector2.One, new Vector2(86, 0), new Vector2(-56, 0)), "0", 40, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        Plus(slot);
        return text;
    }

    /// <summary>
    /// The plus sign is a picture without a click of its own. It covers 5 to 51 from the slot's
    /// right edge, and the currency text stops at 56, just clear of it.
    /// </summary>
    private static void Plus(RectTransform slot) =>
        UIBuild.Image(UIBuild.Box("Plus", slot, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(46, 46)), Color.white, Pic("UI/Icons/Plus")).preserveAspect = true;

    /// <summary>An offer's centre at rest, hidden under the header's art, and how far it drops into its panel (reference pixels).</summary>
    private const float OfferRestCentre = 52, OfferDrop = 222;

    /// <summary>An offer button: what it pays with on the left, what it gives on the right; hidden under the header until its pop-up opens.</summary>
    private static Button Offer(Transform parent, string name, float x, string kind, string gives, out Text? amount, out Text? second, out Text? third, Action onClick)
    {
        // The button is its picture: at rest under the header's art, it drops into its pop-up's panel when that opens.
        var rect = UIBuild.Rect(name, parent, new Vector2(0, 0), new Vector2(0, 0));
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(300, 110);
        // The centre rests at 128 - 52 = 76 above the header's bottom line, so the lower edge is
        // still 21 above it and hidden. After a drop of 222 the centre is at -146 and the button
        // covers -91 to -201, inside the panel, which reaches from -4 to -284, and below its title
        // ribbon.
        rect.anchoredPosition = new Vector2(x, 128 - OfferRestCentre);
        var face = UIBuild.Fill("Face", rect);
        var image = UIBuild.Image(face, Color.white, Pic("UI/Popups/Offer_" + kind), raycastTarget: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        button.colors = button.colors with { disabledColor = new Color(0.75f, 0.72f, 0.68f, 1) };
        // From here on the variable means the face, so the icon and labels become its children.
        // The button and its size were set on the outer object, and code for that object has to
        // stay above this line.
        rect = face;
        UIBuild.Image(UIBuild.Box("Gives", rect, new Vector2(1, 0.5f), new Vector2(-44, 6), new Vector2(60, 60)), Color.white, Pic("UI/Icons/" + gives)).preserveAspect = true;
        amount = UIBuild.Label(UIBuild.Rect("Amount", rect, new Vector2(0, 0.35f), new Vector2(1, 1), new Vector2(96, 0), new Vector2(-78, -8)), "", 38, Cream, TextAnchor.MiddleRight, FontStyle.Bold);
        // The kind selects both the background picture and the labels. "Video" gives a watched
        // count and a limit around a slash; any other kind gives a single price line.
        if (kind == "Video")
        {
            // The count ends 24 right of the middle, the slash takes the next 16 and the limit
            // starts at 40, so the three read as one figure such as 2/5.
            second = UIBuild.Label(UIBuild.Rect("Watched", rect, new Vector2(0, 0), new Vector2(0.5f, 0.38f), new Vector2(96, 6), new Vector2(24, 0)), "", 26, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
            UIBuild.Label(UIBuild.Rect("Slash", rect, new Vector2(0.5f, 0), new Vector2(0.5f, 0.38f), new Vector2(24, 6), new Vector2(40, 0)), "/", 26, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            third = UIBuild.Label(UIBuild.Rect("Limit", rect, new Vector2(0.5f, 0), new Vector2(1, 0.38f), new Vector2(40, 6), new Vector2(-70, 0)), "", 26, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        }
        else
        {
            second = UIBuild.Label(UIBuild.Rect("Price", rect, new Vector2(0, 0), new Vector2(1, 0.38f), new Vector2(96, 6), new Vector2(-78, 0)), "", 28, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            third = null;
        }
        // An offer starts disabled, so it cannot be used while it rests under the header; it has
        // to be enabled when its pop-up opens.
        button.enabled = false;
        return button;
    }
}
