using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

/// <summary>
/// The account pop-up's "click here" buttons hold their whole caption in either language: the
/// French "Cliquez ici pour vous connecter" once wrapped onto a second line that the button cut off.
/// </summary>
public sealed class AccountPanelFitTests
{
    public static TheoryData<Language> Languages => new(LanguageExtensions.All);

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_switch_buttons_show_their_whole_caption(Language language)
    {
        using var hub = new HubFixture(d => d.Language = language);
        hub.Buttons.DisplayConnectionPanel(true);
        hub.Step();
        var panel = EngineObject.FindObjectOfType<ConnectionPanel>(includeInactive: true)!;
        var captions = panel.GetComponentsInChildren<Text>(true)
            .Where(t => t.transform.parent?.name == "SwitchButton").ToList();
        Assert.NotEmpty(captions);
        foreach (var caption in captions)
        {
            // Each view in turn, as the pop-up shows it: the caption is laid out where it is drawn.
            for (var t = caption.transform; t != null && t != panel.transform; t = t.parent) t.gameObject.SetActive(true);
            hub.Step();
            var own = caption.fontSize;
            caption.fontSize = caption.resizeTextForBestFit && caption.shownFontSize > 0 ? caption.shownFontSize : own;
            var height = caption.preferredHeight;
            var width = caption.preferredWidth;
            caption.fontSize = own;
            var box = caption.rectTransform.rect;
            Assert.True(height <= box.height + 0.01f && width <= box.width + 0.01f,
                $"\"{caption.text}\" needs {width:0}x{height:0} in a {box.width:0}x{box.height:0} caption");
        }
    }
}
