using Raylib_cs;

namespace Splinerush.Desktop;

/// <summary>The system clipboard through the window (it needs one open).</summary>
public sealed class RaylibClipboard : Game.Platform.IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
