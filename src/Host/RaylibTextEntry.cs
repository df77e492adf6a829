using System.Text;
using Raylib_cs;

namespace Xiangqi.Host;

/// <summary>Typing and paste from the program's window (call only on the window's thread).</summary>
public sealed class RaylibTextEntry : ITextEntry
{
    public string TakeTyped()
    {
        var sb = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && Rune.IsValid(c)) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }

    public bool TakePaste()
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                   || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        return (ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert));
    }

    public string Clipboard => Raylib.GetClipboardText_() ?? "";
}
