using Rampart.Engine.Core;

namespace Rampart.Engine.UI;

/// <summary>The system clipboard as the host offers it (SDL has one); tests and the headless host use <see cref="InMemoryClipboard"/>.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public sealed class InMemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

public static class Clipboard
{
    /// <summary>The run's clipboard: the host's when it set one (<c>runtime.SetService&lt;IClipboard&gt;</c>), else one in memory.</summary>
    public static IClipboard For(Runtime runtime) => runtime.GetOrAddService<IClipboard>(static _ => new InMemoryClipboard());
}
