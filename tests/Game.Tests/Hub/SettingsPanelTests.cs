/*
 * Checks that one press on a language arrow rewrites the settings panel's visible texts. The test
 * opens the panel in one language, compares what Shown returns with that language's list, presses
 * the arrow and compares again with the other list.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

public class SettingsPanelTests
{
    private static readonly string[] French = ["Paramètres", "Langue", "Français", "Volume", "0,5", "Vitesse du texte", "Moyen", "Crédits"];
    private static readonly string[] English = ["Settings", "Language", "English", "Volume", "0.5", "Text speed", "Medium", "Credits"];

    // A press on the language's arrow rewrites every label of the panel at once: its words, the
    // language's name, the typing speed and the volume's number form.
    [Theory]
    [InlineData(Language.FRANCAIS, "Next")]
    [InlineData(Language.FRANCAIS, "Previous")]
    [InlineData(Language.ENGLISH, "Next")]
    public void Every_label_of_the_settings_panel_follows_a_language_change_at_once(Language from, string arrow)
    {
        using var hub = new HubFixture(d => { d.Language = from; d.MasterVolume = 0.5f; d.ETypingSpeed = ETypingSpeed.Medium; });
        // Both arrows lead from French to English, so the choice of language must wrap round at
        // its ends.
        var (before, after) = from == Language.FRANCAIS ? (French, English) : (English, French);
        hub.Buttons.DisplaySettings(true);
        hub.Step(2);
        var panel = hub.Buttons.Settings!;
        // Intersect keeps the panel's order and drops repeats and texts outside both lists, so the
        // labels' order is checked too.
        Assert.Equal(before, Shown(panel).Intersect(before.Concat(after)).ToArray());

        // The language's arrows are the panel's first pair.
        Presses.On(hub, (RectTransform)panel.GetComponentsInChildren<Button>(true).First(b => b.name == arrow).transform);

        Assert.NotEqual(from, hub.Data.Language);
        Assert.Equal(after, Shown(panel).Intersect(before.Concat(after)).ToArray());
        // Except leaves out "Volume", which is the same word in both languages and rightly stays.
        foreach (var word in before.Except(after)) Assert.DoesNotContain(word, Shown(panel));
    }

    private static List<string> Shown(GameObject panel) =>
        panel.GetComponentsInChildren<Text>(true).Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0).Select(t => t.text).ToList();
}
