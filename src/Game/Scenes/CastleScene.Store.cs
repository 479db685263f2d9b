/*
 * Builds the hub's store window, the checkout that opens over it, and the component that plays
 * rewarded videos. BuildStore creates the store manager on an inactive object, fills in its texts,
 * currency and products, takes the checkout from BuildCheckout, and only then switches the manager
 * on. The window it returns starts hidden, and the hub button it adds asks the button manager to
 * display it. Captions written through KeyText follow a change of language, while those passed
 * through T are written once, at build time. BuildAds does not depend on the store and takes its
 * identifiers from the adverts configuration.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

public static partial class CastleScene
{
    /// <summary>
    /// The order matters: the index sets both a card's place and its picture, so the first entry
    /// gets DiamondPack_1 on the left. The spacing suits three packs: a fourth would be centred at
    /// -370 + 370 * 3 = 740, past the panel's half width of 620.
    /// </summary>
    private static readonly EStoreItem[] s_packs = [EStoreItem.buy_500_diamonds, EStoreItem.buy_2000_diamonds, EStoreItem.buy_5000_diamonds];

    /// <summary>
    /// The store: a panel with the three diamond packs on their cards, the sandbox notice, the message
    /// line, and the sandbox checkout over it; the store manager that sells them; and the hub's store button.
    /// </summary>
    private static GameObject BuildStore(Transform canvas, RectTransform hubButtons, ButtonCastleSceneManager buttons, InteractableManager gate, Func<LocalizationID, string> T)
    {
        // May be null when no game data is loaded. The window is still built, and the manager then
        // keeps its own initial currency symbol and product list.
        var data = GameServices.Data;
        var holder = UIBuild.Fill("Store", canvas);
        var root = UIBuild.Box("Panel", holder, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(1240, 860));
        UIBuild.Image(root, Color.white, Pic("UI/Panels/Store"), raycastTarget: true).type = ImageType.Sliced;
        UIBuild.Label(UIBuild.Rect("Title", root, new Vector2(0.25f, 1), new Vector2(0.75f, 1), new Vector2(0, -100), new Vector2(0, -8)), T(LocalizationID.Store), 48, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        IconButton("Close", root, new Vector2(1, 1), new Vector2(-40, -40), 90, "Red", "Close", null, buttons.QuitFrontCanvas);
        var notice = UIBuild.Label(UIBuild.Rect("SandboxNotice", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(100, -180), new Vector2(-100, -112)), "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Italic);
        KeyText(notice, StoreTexts.SandboxNotice);

        var managerObject = new GameObject("StoreManager");
        // Kept inactive while its fields are filled, so that whatever the component does on waking
        // finds the notice, the products, the message line and the checkout already set. Any new
        // field should be assigned before the object is switched on below.
        managerObject.SetActive(false);
        var store = managerObject.AddComponent<StoreManager>();
        store._SandboxNotice = notice.gameObject;
        if (data != null)
        {
            store._CurrencySymbol = data._StoreConfig.CurrencySymbol;
            // The manager gets a list of its own, made of product copies, so adding or removing
            // entries there leaves the configuration's list as it was.
            store.StoreProducts = data._StoreConfig.StoreProducts.Select(p => p.Copy()).ToList();
        }

        for (var i = 0; i < s_packs.Length; i++)
        {
            // Centres fall at x = -370, 0 and 370. With cards 300 wide, that leaves gaps of 70 and
            // puts the outer edges at 520 either side of the middle, inside the panel's 620.
            var card = UIBuild.Box("Pack" + i, root, new Vector2(0.5f, 0.5f), new Vector2(-370 + 370 * i, 20), new Vector2(300, 400));
            UIBuild.Image(card, Color.white, Pic("UI/Store/PackCard"));
            var tile = card.gameObject.AddComponent<ItemStore>();
            tile._EStoreItem = s_packs[i];
            UIBuild.Image(UIBuild.Box("Picture", card, new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(190, 190)), Color.white, Pic("UI/Store/DiamondPack_" + (i + 1))).preserveAspect = true;
            var amount = UIBuild.Rect("Amount", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -272), new Vector2(-20, -214));
            tile._DiamondAmount = UIBuild.Label(UIBuild.Rect("Value", amount, new Vector2(0, 0), new Vector2(0.62f, 1)), "", 46, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
            UIBuild.Image(UIBuild.Box("DiamondIcon", amount, new Vector2(0.62f, 0.5f), new Vector2(34, 0), new Vector2(54, 54)), Color.white, Pic("UI/Icons/Diamond")).preserveAspect = true;
            tile._PriceAmount = UIBuild.Label(UIBuild.Rect("Price", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(10, 10), new Vector2(-10, 100)), "", 46, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            // The button hangs on the panel, not on the card, so moving a card does not move its
            // button: both use the same x formula and must change together. The click action given
            // here is empty, and the tile receives the button through _BuyButton.
            var buy = TextButton("BuyButton", root, new Vector2(0.5f, 0.5f), new Vector2(250, 92), "Green", "", () => { });
            ((RectTransform)buy.transform).anchoredPosition = new Vector2(-370 + 370 * i, -240);
            // The colours are read as a whole, copied with one entry changed and assigned back, so
            // the button's other state tints stay as TextButton set them.
            buy.colors = buy.colors with { disabledColor = new Color(0.6f, 0.58f, 0.55f, 1) };
            KeyText(buy.GetComponentInChildren<Text>()!, StoreTexts.Buy);
            tile._BuyButton = buy;
        }
        store._MessageText = UIBuild.Label(UIBuild.Rect("Message", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(90, 56), new Vector2(-90, 140)), "", 32, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        store._MessageText.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Added to the holder after the panel, so it is drawn over the store, and hiding the
        // holder hides it too.
        store._Checkout = BuildCheckout(holder, T);
        managerObject.SetActive(true);

        var open = IconButton("OpenStore", hubButtons, new Vector2(1, 0), new Vector2(-600, 110), 150, "Blue", "Store", T(LocalizationID.Store), () => buttons.DisplayStore(true));
        // Registered with the gate so that the store button is handled together with the other hub
        // controls.
        gate._HubControls.Add(open);
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>
    /// Builds the confirmation step as a component on its own full-size veil, which starts
    /// inactive. Amount and price are left blank, and the component holds references to both
    /// labels. The two buttons lead straight to its Pay and Decline methods, so the outcome of a
    /// purchase is decided there and not in this builder.
    /// </summary>
    private static SandboxCheckout BuildCheckout(Transform holder, Func<LocalizationID, string> T)
    {
        var veil = UIBuild.Fill("SandboxCheckout", holder);
        // Half transparent, so the store stays visible behind it, but a raycast target, so taps
        // beside the panel do not reach the store's buttons underneath.
        UIBuild.Image(veil, new Color(0, 0, 0, 0.5f), raycastTarget: true);
        var checkout = veil.gameObject.AddComponent<SandboxCheckout>();
        var panel = UIBuild.Box("Panel", veil, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(900, 640));
        UIBuild.Image(panel, Color.white, Pic("UI/Panels/Confirm"), raycastTarget: true);
        KeyText(UIBuild.Label(UIBuild.Rect("Title", panel, new Vector2(0.2f, 0.86f), new Vector2(0.8f, 0.99f)), "", 46, Cream, TextAnchor.MiddleCenter, FontStyle.Bold), StoreTexts.CheckoutTitle);
        var amount = UIBuild.Rect("Amount", panel, new Vector2(0.2f, 0.6f), new Vector2(0.8f, 0.76f));
        checkout._Amount = UIBuild.Label(UIBuild.Rect("Value", amount, new Vector2(0, 0), new Vector2(0.6f, 1)), "", 64, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("DiamondIcon", amount, new Vector2(0.6f, 0.5f), new Vector2(50, 0), new Vector2(80, 80)), Color.white, Pic("UI/Icons/Diamond")).preserveAspect = true;
        checkout._Price = UIBuild.Label(UIBuild.Rect("Price", panel, new Vector2(0.2f, 0.47f), new Vector2(0.8f, 0.6f)), "", 56, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var notice = UIBuild.Label(UIBuild.Rect("Notice", panel, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.46f)), "", 34, UIBuild.Hex("#b3362a"), TextAnchor.MiddleCenter, FontStyle.Bold);
        // Wrapping lets a long translation of the notice run over several lines instead of past
        // the panel's edge.
        notice.horizontalOverflow = HorizontalWrapMode.Wrap;
        KeyText(notice, StoreTexts.CheckoutNotice);
        var pay = TextButton("Pay", panel, new Vector2(0.3f, 0.16f), new Vector2(300, 100), "Green", "", checkout.Pay);
        KeyText(pay.GetComponentInChildren<Text>()!, StoreTexts.CheckoutPay);
        TextButton("Cancel", panel, new Vector2(0.7f, 0.16f), new Vector2(300, 100), "Red", T(LocalizationID.Cancel), checkout.Decline);
        veil.gameObject.SetActive(false);
        return checkout;
    }

    /// <summary>The rewarded-video component: its identifiers from the content, the sandbox video screen to play on.</summary>
    private static AdsManager BuildAds(GameObject managerObject, SandboxVideoScreen? screen)
    {
        var ads = managerObject.AddComponent<AdsManager>();
        // Without game data a fresh configuration stands in, so the four identifiers take that
        // class's defaults and no null check is needed below.
        var config = GameServices.Data?._AdvertsConfig ?? new AdvertsConfig();
        ads._androidGameId = config.AndroidGameId;
        ads._iOsGameId = config.IOsGameId;
        ads._androidAdUnitId = config.AndroidAdUnitId;
        ads._iOsAdUnitId = config.IOsAdUnitId;
        // The screen may be null and is handed on as it is.
        ads._VideoScreen = screen;
        return ads;
    }

    /// <summary>Fills a label from a key of the interface table now and again at every change of language.</summary>
    private static void KeyText(Text label, string key)
    {
        // The key itself is shown when there is no localization service or the lookup gives null,
        // so a missing text appears on screen as its key instead of a blank.
        label.text = GameServices.Localization?.GetTextByLocalizationIDString(key) ?? key;
        label.gameObject.AddComponent<HubLocalizedLabel>().Key = key;
    }
}
