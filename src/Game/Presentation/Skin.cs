using Rampart.Engine.Core;
using Rampart.Engine.UI;

namespace Rampart.Game.Presentation;

/// <summary>
/// The interface's text colours and the plates they are written on, as the art draws them
/// (docs/art.md's palette): every pair keeps a contrast of at least 4.5:1, and light bold labels
/// (titles, buttons, numbers on bars) get the art's brown outline, which is then what they stand on.
/// </summary>
public static class Skin
{
    /// <summary>The art's outline brown: dark text on light plates, and the ring around light titles.</summary>
    public static readonly Color Ink = UIBuild.Hex("#3b2418");
    /// <summary>Light text on buttons, ribbons and bars (always with the brown ring).</summary>
    public static readonly Color Cream = UIBuild.Hex("#fbf1da");
    /// <summary>Secondary text on parchment: placeholders, notes, a disabled caption (was #9a8670, 2.6:1).</summary>
    public static readonly Color InkDim = UIBuild.Hex("#6b4c36");
    /// <summary>"Next level", unspent points: the trees' dark green, readable on parchment.</summary>
    public static readonly Color InkGreen = UIBuild.Hex("#24602a");
    /// <summary>Magic costs on parchment: the magic bar's blue, darkened until it reads (#3f7fe0 was 3.2:1).</summary>
    public static readonly Color InkBlue = UIBuild.Hex("#2a58a8");
    /// <summary>Refusals and errors on parchment.</summary>
    public static readonly Color InkRed = UIBuild.Hex("#a3261e");
    /// <summary>Dark captions on the coloured buttons (Claim): the outline's darkest brown, which reads on both bands of the green and the grey pictures.</summary>
    public static readonly Color InkDeep = UIBuild.Hex("#1e120a");
    /// <summary>The title screen's name and light labels on the dusk sky.</summary>
    public static readonly Color TitleGold = UIBuild.Hex("#ffe9b0");
    public static readonly Color TitleCream = UIBuild.Hex("#f3f0e2");

    /// <summary>Plates of the art (the fills text sits on), named as in docs/art.md.</summary>
    public static class Plates
    {
        public static readonly Color Parchment = UIBuild.Hex("#f3e3bf");
        public static readonly Color ParchmentShade = UIBuild.Hex("#e2ca98");
        public static readonly Color ParchmentLight = UIBuild.Hex("#fbf1da");
        public static readonly Color MissionSlot = UIBuild.Hex("#efe0bf");
        public static readonly Color RowSelected = UIBuild.Hex("#fde8a8");
        public static readonly Color InputField = UIBuild.Hex("#fffaf0");
        public static readonly Color Leather = UIBuild.Hex("#7a3f22");
        public static readonly Color DuskSky = UIBuild.Hex("#2f4a6a");
        public static readonly Color DuskSkyLow = UIBuild.Hex("#3f5f7f");
        public static readonly Color Trough = UIBuild.Hex("#4a3426");
    }

    /// <summary>
    /// Where each text colour is written: on which plate, and whether it carries the brown ring (then the
    /// ring is its plate, whatever is behind: a gold bar, a green button).
    /// </summary>
    public static readonly (string Use, Color Text, Color Plate, bool Outlined)[] TextOnPlates =
    [
        ("ink on the book's parchment", Ink, Plates.Parchment, false),
        ("ink on the parchment's shade", Ink, Plates.ParchmentShade, false),
        ("ink on a mission slot", Ink, Plates.MissionSlot, false),
        ("ink on a selected row", Ink, Plates.RowSelected, false),
        ("ink in an input field", Ink, Plates.InputField, false),
        ("dimmed ink on parchment", InkDim, Plates.Parchment, false),
        ("dimmed ink on the parchment's shade", InkDim, Plates.ParchmentShade, false),
        ("dimmed ink in an input field (placeholder)", InkDim, Plates.InputField, false),
        ("green ink on parchment (next level, points)", InkGreen, Plates.Parchment, false),
        ("blue ink on parchment (magic costs)", InkBlue, Plates.Parchment, false),
        ("red ink on parchment (refusals)", InkRed, Plates.Parchment, false),
        ("store and account errors on parchment", UIBuild.Hex("#b3362a"), Plates.Parchment, false),
        ("account errors on parchment", UIBuild.Hex("#b3261e"), Plates.Parchment, false),
        ("settings, outcome and notices in dark ink", UIBuild.Hex("#3b2a1a"), Plates.ParchmentShade, false),
        ("cream on a button, ribbon or bar, outlined", Cream, Ink, true),
        ("gold numbers on the header, outlined", UIBuild.Hex("#ffe08a"), Ink, true),
        ("gold countdown, outlined", UIBuild.Hex("#f2c23a"), Ink, true),
        ("deep ink on a green button's light band", InkDeep, UIBuild.Hex("#5dae4b"), false),
        ("deep ink on a green button's dark band", InkDeep, UIBuild.Hex("#4f9540"), false),
        ("deep ink on a grey button's light band", InkDeep, UIBuild.Hex("#a39b90"), false),
        ("deep ink on a grey button's dark band", InkDeep, UIBuild.Hex("#8c857b"), false),
        ("cream on the lost-connection leather", Cream, Plates.Leather, false),
        ("title gold on the dusk sky", TitleGold, Plates.DuskSky, false),
        ("title cream on the dusk sky", TitleCream, Plates.DuskSkyLow, false),
    ];

    /// <summary>The ring's width for a label of this size, in canvas units.</summary>
    public static float OutlineWidth(int fontSize) => MathF.Max(1.5f, fontSize * 0.06f);

    /// <summary>Relative luminance (sRGB), 0 for black to 1 for white.</summary>
    public static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    /// <summary>Contrast ratio of two opaque colours, 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// A colour given by the content (a difficulty's, a tab's) made fit to write with on a plate: kept
    /// when it reads at 4.5:1, else darkened, hue kept, until it does.
    /// </summary>
    public static Color Readable(Color colour, Color plate)
    {
        var c = colour;
        for (var i = 0; i < 40 && Contrast(c, plate) < 4.5; i++) c = new Color(c.r * 0.93f, c.g * 0.93f, c.b * 0.93f, c.a);
        return c;
    }

    /// <summary>Light text: written on bright art it needs the brown ring.</summary>
    public static bool IsLight(Color c) => Luminance(c) > 0.4;

    /// <summary>Gives a light bold label the brown ring (titles, buttons, numbers on bars).</summary>
    public static void OutlineIfLight(Text label)
    {
        if ((label.fontStyle & FontStyle.Bold) == 0 || !IsLight(label.color)) return;
        label.outlineColor = Ink;
        label.outlineWidth = OutlineWidth(label.fontSize);
    }
}
