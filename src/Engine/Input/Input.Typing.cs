using Raylib_cs;

namespace Engine;

public static partial class Input
{
    static object keyboardOwner;
    static string simClipboard = "";

    /// <summary>The text field that takes the keyboard now, or null. While one does, the keys
    /// are its own: <see cref="IsKeyDown"/>, <see cref="IsKeyPressed"/> and
    /// <see cref="IsKeyReleased"/> answer false for every key, so shortcuts, the focus
    /// navigation and keyboard steering do not act on what is typed; the owner reads them with
    /// <see cref="IsTypingKeyDown"/> and <see cref="IsTypingKeyPressed"/>. The gamepad and the
    /// pointer are not taken.</summary>
    public static object KeyboardOwner => keyboardOwner;

    /// <summary>Gives the keyboard to <paramref name="owner"/> (in place of any other owner).</summary>
    public static void CaptureKeyboard(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        keyboardOwner = owner;
    }

    /// <summary>Gives the keyboard back when <paramref name="owner"/> has it.</summary>
    public static void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(keyboardOwner, owner)) keyboardOwner = null;
    }

    /// <summary>The key is held, whoever has the keyboard (for the keyboard's owner).</summary>
    public static bool IsTypingKeyDown(Key key) => KeyIndex(key) is int i && i >= 0 && keyHeld[i];

    /// <summary>The key went down this frame, whoever has the keyboard (for the keyboard's owner).</summary>
    public static bool IsTypingKeyPressed(Key key) => KeyIndex(key) is int i && i >= 0 && keyPressed[i];

    /// <summary>The text on the system clipboard (empty when there is none); headless, the
    /// text of <see cref="SimulateClipboard"/>.</summary>
    public static string ClipboardText
    {
        get
        {
            if (App.Headless || !Raylib.IsWindowReady()) return simClipboard;
            return Raylib.GetClipboardText_() ?? "";
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard that a headless run reads.</summary>
    public static void SimulateClipboard(string text) => simClipboard = text ?? "";

    static void ResetTyping()
    {
        keyboardOwner = null;
        simClipboard = "";
    }
}
