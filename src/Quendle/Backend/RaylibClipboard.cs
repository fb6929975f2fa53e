using System.Runtime.InteropServices;
using Raylib_cs;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>The system clipboard as UTF-8 text. Never throws: a clipboard that cannot be read holds the empty text.</summary>
public sealed unsafe class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        try
        {
            if (!Raylib.IsWindowReady())
                return "";
            var text = Raylib.GetClipboardText();
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        catch (Exception e) when (e is ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    public void SetText(string text)
    {
        try
        {
            if (Raylib.IsWindowReady())
                Raylib.SetClipboardText(text ?? "");
        }
        catch (Exception e) when (e is ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            // the text simply does not reach the clipboard
        }
    }
}
