/*
 * Builds one demonstration screen in code: Build creates a canvas, hangs the controls under its
 * root transform and hands the canvas to the caller. The private helpers make the repeated pieces:
 * Rect and Stretch place an empty rectangle, Panel and Label put a graphic on one, and MakeButton
 * and MakeField assemble whole controls. Positions given to Rect are measured from the parent's
 * lower-left corner. One generated sprite is shared by the framed pieces and tinted through each
 * image's colour. Once built, the screen reacts through the listeners attached here, while
 * SampleMotion turns the radial fill.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.UI.Samples;

/// <summary>
/// A screen with every interface control in its states, to look at in the gallery or the executable
/// and to measure: buttons (normal, disabled), a toggle, a slider, bars and a radial fill, a nine-slice
/// frame, a scrolling list of rows laid out by a column, text entry fields (one masked), a faded group
/// and labels with rich text, styles, alignments and a wrapped French paragraph.
/// </summary>
public static class UISample
{
    /// <summary>Builds the screen on the current runtime and returns its canvas.</summary>
    public static Canvas Build(int sortingOrder = 0)
    {
        var canvas = new GameObject("UI sample").AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var root = canvas.rectTransform;
        var frame = FrameSprite();

        var background = Panel(root, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.93f, 0.87f, 0.74f));
        background.raycastTarget = true;

        var title = Label(root, "Title", "<b>Rampart</b> — <color=#8B3A1A>interface</color> <i>échantillon</i> « toutes les commandes »", 44,
            new Vector2(60, 990), new Vector2(1800, 70), TextAnchor.MiddleLeft);
        title.color = new Color(0.25f, 0.16f, 0.1f);

        // Left column: buttons, toggle, slider, fills.
        var clicks = Label(root, "Clicks", "Clics : 0", 28, new Vector2(420, 880), new Vector2(300, 60), TextAnchor.MiddleLeft);
        // The click listener captures this variable, not a copy, so the count lives as long as the
        // listener and each Build call starts its own. The increment comes before the text is
        // made, so the first click shows 1.
        var count = 0;
        var play = MakeButton(root, "Play", "Jouer", new Vector2(60, 880), new Vector2(160, 60), frame);
        play.onClick.AddListener(() => clicks.text = $"Clics : {++count}");
        var locked = MakeButton(root, "Locked", "Verrouillé", new Vector2(240, 880), new Vector2(160, 60), frame);
        locked.interactable = false;

        var toggleRt = Rect(root, "Toggle", new Vector2(60, 800), new Vector2(44, 44));
        var box = toggleRt.gameObject.AddComponent<Image>();
        box.sprite = frame; box.type = ImageType.Sliced; box.color = new Color(0.98f, 0.95f, 0.88f);
        // The 28-unit tick leaves a margin of 8 on each side of the 44-unit box: 8 + 28 + 8 = 44.
        var tick = Rect(toggleRt, "Tick", new Vector2(8, 8), new Vector2(28, 28));
        var tickImage = tick.gameObject.AddComponent<Image>();
        tickImage.color = new Color(0.2f, 0.5f, 0.2f);
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        toggle.graphic = tickImage;
        toggle.isOn = true;
        Label(root, "ToggleLabel", "Musique", 26, new Vector2(120, 800), new Vector2(300, 44), TextAnchor.MiddleLeft);

        var sliderRt = Rect(root, "Slider", new Vector2(60, 730), new Vector2(500, 30));
        var track = sliderRt.gameObject.AddComponent<Image>();
        track.color = new Color(0.55f, 0.45f, 0.35f);
        var fillArea = Stretch(sliderRt, "Fill Area");
        var fill = Stretch(fillArea, "Fill");
        fill.gameObject.AddComponent<Image>().color = new Color(0.85f, 0.55f, 0.2f);
        var handleArea = Stretch(sliderRt, "Handle Slide Area");
        var handle = Stretch(handleArea, "Handle");
        // While the anchors are stretched, sizeDelta is added to the parent's size, so this makes
        // the handle 524 by 42 in a 500 by 30 track. On an axis whose anchors meet in one point it
        // is the whole size instead, 24 wide or 12 high.
        handle.sizeDelta = new Vector2(24, 12);
        handle.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.2f, 0.15f);
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0; slider.maxValue = 100; slider.wholeNumbers = true;
        var volume = Label(root, "Volume", "Volume : 60", 26, new Vector2(580, 725), new Vector2(240, 40), TextAnchor.MiddleLeft);
        // Attached before the value is set, so a change raised by that assignment already finds
        // its listener. The label also starts with 60 in its text, so the two agree from the
        // beginning.
        slider.onValueChanged.AddListener(v => volume.text = $"Volume : {v:0}");
        slider.value = 60;

        var barBack = Rect(root, "Health Bar", new Vector2(60, 650), new Vector2(500, 36));
        barBack.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.1f, 0.1f);
        var bar = Stretch(barBack, "Fill").gameObject.AddComponent<Image>();
        bar.color = new Color(0.8f, 0.15f, 0.15f);
        // The fill matches the caption below by hand: 650 / 1000 = 0.65. Nothing links them, so
        // change both together.
        bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0.65f;
        var numbers = Label(barBack, "Numbers", "650 / 1000", 22, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter);
        // Label made a box of zero size at the lower-left corner. Moving only the upper anchor
        // stretches it over the bar, because sizeDelta stays zero: 500 by 36.
        numbers.rectTransform.anchorMax = Vector2.One;
        numbers.color = Color.white;

        var vertical = Rect(root, "Vertical Fill", new Vector2(60, 470), new Vector2(40, 160));
        var vImage = vertical.gameObject.AddComponent<Image>();
        vImage.color = new Color(0.2f, 0.35f, 0.8f);
        vImage.type = ImageType.Filled; vImage.fillMethod = FillMethod.Vertical; vImage.fillAmount = 0.4f;

        var radial = Rect(root, "Cooldown", new Vector2(140, 470), new Vector2(160, 160));
        var rImage = radial.gameObject.AddComponent<Image>();
        rImage.color = new Color(0.45f, 0.2f, 0.6f);
        rImage.type = ImageType.Filled; rImage.fillMethod = FillMethod.Radial360; rImage.fillOrigin = FillOrigin.RadialTop; rImage.fillAmount = 0.3f;
        // The motion component overwrites the fill amount in its updates, so the 0.3 above is only
        // the starting picture.
        radial.gameObject.AddComponent<SampleMotion>().radial = rImage;

        var framed = Rect(root, "Nine Slice", new Vector2(340, 470), new Vector2(220, 160));
        var framedImage = framed.gameObject.AddComponent<Image>();
        framedImage.sprite = frame; framedImage.type = ImageType.Sliced; framedImage.color = new Color(0.75f, 0.6f, 0.4f);

        var faded = Rect(root, "Faded Group", new Vector2(580, 470), new Vector2(240, 160));
        faded.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.4f, 0.25f);
        var group = faded.gameObject.AddComponent<CanvasGroup>();
        // The state is set on the group, not on the button inside, whose own interactable flag is
        // left alone, unlike the locked button above.
        group.alpha = 0.5f; group.interactable = false;
        MakeButton(faded, "Inside", "Grisé", new Vector2(40, 50), new Vector2(160, 60), frame);

        var paragraph = Label(root, "Paragraph",
            "Les chevaliers de <b>Lesname</b> défendent le château contre les vagues d’ennemis qui arrivent à la tombée de la nuit. " +
            "<color=green>(+25)</color> pièces d’or par victoire, <color=red>–5</color> d’endurance par quête.", 24,
            new Vector2(60, 120), new Vector2(760, 320), TextAnchor.UpperLeft);
        paragraph.color = new Color(0.2f, 0.13f, 0.08f);
        paragraph.lineSpacing = 1.1f;

        // Right column: the scrolling list, the fields.
        var view = Rect(root, "Scroll View", new Vector2(1000, 380), new Vector2(840, 560));
        var viewImage = view.gameObject.AddComponent<Image>();
        viewImage.sprite = frame; viewImage.type = ImageType.Sliced; viewImage.color = new Color(0.98f, 0.94f, 0.84f);
        var viewport = Stretch(view, "Viewport");
        // Insets the viewport by 12 on each side, so the frame's rim stays outside the clipped
        // area: 840 by 560 becomes 816 by 536.
        viewport.offsetMin = new Vector2(12, 12); viewport.offsetMax = new Vector2(-12, -12);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.SetParent(viewport, false);
        // Both anchors lie on the viewport's top edge and the pivot is at the top, so the content
        // keeps its top in place and grows downwards as its height changes. Its width follows the
        // viewport.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero; content.anchoredPosition = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(8, 8, 8, 8); column.spacing = 6;
        // The column sets the row widths but leaves their heights alone, which is why each row
        // gives its own height of 70 and a width of 0.
        column.childControlWidth = true; column.childControlHeight = false; column.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Fifteen rows of 70, fourteen gaps of 6 and a padding of 8 at both ends come to 1150,
        // more than the viewport's 536, so the list has something to scroll.
        for (var i = 1; i <= 15; i++)
        {
            var row = new GameObject($"Row {i}").AddComponent<RectTransform>();
            row.SetParent(content, false);
            row.sizeDelta = new Vector2(0, 70);
            var rowImage = row.gameObject.AddComponent<Image>();
            rowImage.sprite = frame; rowImage.type = ImageType.Sliced;
            rowImage.color = i % 2 == 0 ? new Color(0.9f, 0.82f, 0.66f) : new Color(0.95f, 0.88f, 0.72f);
            var rowButton = row.gameObject.AddComponent<Button>();
            // The two runs add up to three stars for every row, since i % 4 stays within 0 to 3:
            // row 5 gets one full and two empty, row 4 none full and three empty.
            var stars = new string('★', i % 4) + new string('☆', 3 - i % 4);
            var rowLabel = Label(row, "Label", $"Page {i} — « La forêt de Tours » <color=#A0522D>{stars}</color>", 26, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft);
            var lrt = rowLabel.rectTransform;
            lrt.anchorMin = Vector2.Zero; lrt.anchorMax = Vector2.One; lrt.offsetMin = new Vector2(16, 0); lrt.offsetMax = new Vector2(-16, 0);
            rowLabel.raycastTarget = false;
            // A for loop has one variable for all its turns, so a listener capturing i would show
            // 16 for every row. The copy gives each listener its own number.
            var page = i;
            rowButton.onClick.AddListener(() => clicks.text = $"Page {page}");
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport; scroll.content = content; scroll.horizontal = false;

        var email = MakeField(root, "Email", "Adresse e-mail", new Vector2(1000, 260), frame);
        email.contentType = InputField.ContentType.EmailAddress;
        var password = MakeField(root, "Password", "Mot de passe", new Vector2(1000, 170), frame);
        password.contentType = InputField.ContentType.Password;
        password.characterLimit = 32;
        var status = Label(root, "Status", "", 24, new Vector2(1000, 110), new Vector2(840, 40), TextAnchor.MiddleLeft);
        // The event's argument is ignored, and the address is read when the event fires, not when
        // the listener is added. This and the login button only write the status line; no
        // connection is made.
        password.onSubmit.AddListener(_ => status.text = $"<i>Connexion de</i> {email.text}");
        var login = MakeButton(root, "Login", "Se connecter", new Vector2(1560, 100), new Vector2(280, 60), frame);
        login.onClick.AddListener(() => status.text = $"<i>Connexion de</i> {email.text}");

        var aligned = Rect(root, "Alignments", new Vector2(1000, 30), new Vector2(840, 60));
        aligned.gameObject.AddComponent<Image>().color = new Color(0.85f, 0.78f, 0.62f);
        var anchors = new[] { TextAnchor.LowerLeft, TextAnchor.MiddleCenter, TextAnchor.UpperRight };
        foreach (var a in anchors)
        {
            var l = Label(aligned, a.ToString(), a.ToString(), 18, Vector2.Zero, Vector2.Zero, a);
            // The three labels share one box and differ only in alignment. Their pivot is the
            // lower-left corner, so the 16 and 8 come off the right and the top: 824 by 52.
            l.rectTransform.anchorMin = Vector2.Zero; l.rectTransform.anchorMax = Vector2.One; l.rectTransform.sizeDelta = new Vector2(-16, -8);
            l.raycastTarget = false;
        }
        return canvas;
    }

    /// <summary>Keeps the radial fill turning, so the sample shows a graphic rebuilt every frame.</summary>
    public sealed class SampleMotion : Behaviour
    {
        /// <summary>
        /// Build assigns this just after adding the component; until then it is null and Update
        /// does nothing.
        /// </summary>
        public Image? radial;
        protected override void Update()
        {
            // A quarter turn per second, wrapped to stay below 1, so a turn takes four seconds: at
            // 5 seconds, 1.25 wraps to 0.25.
            if (radial != null) radial.fillAmount = (Time.unscaledTime * 0.25f) % 1f;
        }
    }

    private static RectTransform Rect(RectTransform parent, string name, Vector2 bottomLeft, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // With anchors and pivot all at zero, anchoredPosition is the lower-left corner's distance
        // from the parent's and sizeDelta is the plain size. A piece at (60, 880) sized 160 by 60
        // covers x 60 to 220 and y 880 to 940.
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.Zero; rt.pivot = Vector2.Zero;
        rt.sizeDelta = size; rt.anchoredPosition = bottomLeft;
        return rt;
    }

    private static RectTransform Stretch(RectTransform parent, string name)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // A new RectTransform has a sizeDelta of 100 by 100, which under stretched anchors would
        // make it that much larger than its parent, so it must be zeroed. The pivot stays at the
        // centre.
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero; rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    private static Image Panel(RectTransform parent, string name, Vector2 aMin, Vector2 aMax, Vector2 offMin, Vector2 offMax, Color color)
    {
        var rt = Stretch(parent, name);
        // Each offset setter keeps the opposite corner in place, so setting the second does not
        // disturb the first.
        rt.anchorMin = aMin; rt.anchorMax = aMax; rt.offsetMin = offMin; rt.offsetMax = offMax;
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    private static Text Label(RectTransform parent, string name, string text, int size, Vector2 bottomLeft, Vector2 boxSize, TextAnchor anchor)
    {
        var rt = Rect(parent, name, bottomLeft, boxSize);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = anchor;
        label.color = new Color(0.2f, 0.13f, 0.08f);
        // Captions lie over buttons and fields, so they are kept from taking the pointer in place
        // of the control beneath.
        label.raycastTarget = false;
        return label;
    }

    private static Button MakeButton(RectTransform parent, string name, string caption, Vector2 bottomLeft, Vector2 size, Sprite frame)
    {
        var rt = Rect(parent, name, bottomLeft, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = frame; image.type = ImageType.Sliced; image.color = new Color(0.55f, 0.27f, 0.13f);
        var button = rt.gameObject.AddComponent<Button>();
        // The caption gets the button's size as a fixed size, so it does not follow if the button
        // is resized later.
        var label = Label(rt, "Text", caption, 26, Vector2.Zero, size, TextAnchor.MiddleCenter);
        label.color = new Color(1f, 0.96f, 0.88f);
        return button;
    }

    private static InputField MakeField(RectTransform parent, string name, string hint, Vector2 bottomLeft, Sprite frame)
    {
        var rt = Rect(parent, name, bottomLeft, new Vector2(540, 64));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = frame; image.type = ImageType.Sliced; image.color = Color.white;
        var area = Stretch(rt, "Text Area");
        // Leaves 508 by 52 of the 540 by 64 field for text. The mask goes on this inner area, so
        // long text is cut before it reaches the frame.
        area.offsetMin = new Vector2(16, 6); area.offsetMax = new Vector2(-16, -6);
        area.gameObject.AddComponent<RectMask2D>();
        // The hint and the typed text are siblings filling the same area, so that one appears
        // where the other does. Both start at zero size and are stretched by raising the upper
        // anchor.
        var placeholder = Label(area, "Placeholder", hint, 26, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft);
        placeholder.rectTransform.anchorMax = Vector2.One;
        placeholder.italic = true;
        placeholder.color = new Color(0.5f, 0.45f, 0.4f);
        var text = Label(area, "Text", "", 26, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft);
        text.rectTransform.anchorMax = Vector2.One;
        var field = rt.gameObject.AddComponent<InputField>();
        field.placeholder = placeholder;
        field.textComponent = text;
        return field;
    }

    /// <summary>A white rounded box with a soft edge, sliced 16 pixels in from each side.</summary>
    private static Sprite FrameSprite()
    {
        const int n = 48, radius = 14;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // The nearest point of the inner square from 14 to 34. Along the straight sides
                // only one axis differs, so the distance is measured straight in; near a corner
                // both do, which rounds it.
                var cx = Math.Clamp(x + 0.5f, radius, n - radius);
                var cy = Math.Clamp(y + 0.5f, radius, n - radius);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Fades over one pixel around the radius. The corner pixel is about 19.1 away and
                // gets 0; a pixel in the middle of a side is 13.5 away and gets 1.
                var a = Mathf.Clamp01(radius - d + 0.5f);
                // A darker rim inside the edge gives the frame an outline.
                var rim = d > radius - 3 ? 0.55f : 1f;
                var i = (y * n + x) * 4;
                // The colour is already multiplied by its alpha, so clear pixels are black as well
                // as transparent. An opaque rim pixel gets 140 from 255 * 0.55, with alpha 255.
                var v = (byte)(255 * a * rim);
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = (byte)(255 * a);
            }
        var tex = new Texture("ui-sample-frame", n, n, px);
        // The 16-pixel borders must cover the radius of 14, so the curves stay inside the corner
        // slices and the stretched middle, 16 pixels wide, holds only straight rim and plain fill.
        return new Sprite("frame", tex, new PixelRect(0, 0, n, n), new Vector2(0.5f, 0.5f), 100, new Vector4(16, 16, 16, 16));
    }
}
