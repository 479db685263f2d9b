using Rampart.Engine.Animation;
using Rampart.Engine.Audio;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// One line under the hub's header that says where the progress stands when a game server keeps it:
/// "only on this computer" while writes wait to be sent, "saved on the server" once they are. When two
/// copies had to be reconciled, the line tells which was kept, for <see cref="NoticeSeconds"/>. Without
/// a server (the embedded backend) the line is hidden.
/// </summary>
public sealed class SyncStatusLine : Behaviour
{
    public const float NoticeSeconds = 12f;

    public Text? _Text;

    private SyncState? _shownState;
    private string? _notice;
    private float _noticeLeft;

    /// <summary>The key of the text shown now, or null when the line is hidden (for the tests).</summary>
    public string? ShownKey { get; private set; }

    private static OnlineSync? Sync => GameServices.Find<IOnlineServices>()?.Sync;

    protected override void Update()
    {
        var sync = Sync;
        if (sync == null || _Text == null) return;
        if (sync.Notice is { } notice)
        {
            sync.ClearNotice();
            _notice = notice;
            _noticeLeft = NoticeSeconds;
        }
        if (_notice != null)
        {
            _noticeLeft -= Time.unscaledDeltaTime;
            if (_noticeLeft <= 0) { _notice = null; _shownState = null; }
        }
        var state = sync.State;
        string? key = _notice ?? state switch
        {
            SyncState.OnlyLocal => SyncTexts.OnlyLocal,
            SyncState.Synced => SyncTexts.Synced,
            _ => null,
        };
        if (key == ShownKey && _shownState == state) return;
        _shownState = state;
        ShownKey = key;
        _Text.gameObject.SetActive(key != null);
        if (key != null) _Text.text = GameServices.Localization?.GetTextByLocalizationIDString(key) is { Length: > 0 } text ? text : key;
    }
}
