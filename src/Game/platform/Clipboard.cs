namespace Splinerush.Game.Platform;

/// <summary>Text in and out of the system's clipboard: the desktop's own, or one in memory where there is none (tests).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>The clipboard the game uses; the desktop host puts the window's in place.</summary>
public static class Clipboard
{
    public static IClipboard Current { get; set; } = new MemoryClipboard();
}

/// <summary>A clipboard that lives only in this process.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}
