using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The pause screen's template: the dimmed run behind a panel with "PAUSED", the
/// continue and restart buttons and the vibration switch.</summary>
internal static class PauseLayout
{
    public const string Path = ScreensFolder + "screen.pause";

    public static GameObject Build()
    {
        var pause = ScreenRoot<Pause>("Pause", 60, 0.1f, 0f, out var go);
        var panel = DimmedPanel(go.Transform, new Vector2(840, 980), new Vector4(0.13f, 0.08f, 0.28f, 1f), 0.72f, name: "Foreground");
        Box(panel.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(760, 160), new Vector4(0.2f, 0.12f, 0.38f, 1f), ImageShape.RoundedRectangle, 44);
        Label(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(760, 150), "PAUSED", 100, Gold, bold: true, shadow: true);

        pause.continueButton = WideButton(panel.Transform, "ContinueButton", new Vector2(0, 110), "CONTINUE", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 160);
        pause.restartButton = WideButton(panel.Transform, "RestartButton", new Vector2(0, -90), "RESTART", PanelLight, White, 140);
        // Escape (or the gamepad's B and Start) goes on with the run, as it paused it.
        pause.continueButton.isCancel = true;
        pause.continueButton.isDefaultFocus = true;

        var toggle = Anchored(panel.Transform, "VibrationToggle", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(640, 110));
        Label(toggle.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(190, 0), new Vector2(380, 80), "VIBRATION", 46, new Vector4(1, 1, 1, 0.85f), bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        ToggleSwitch<ButtonToggleVibration>(toggle.Transform, "Switch", new Vector2(1f, 0.5f), new Vector2(-90, 0));
        pause.vibrationToggle = toggle.GameObject.AddComponent<UiNode>();
        pause.foreground = panel.GameObject.AddComponent<UiNode>();
        return go;
    }

    /// <summary>A wide pill button with its shadow and label, centred at <paramref name="position"/>.</summary>
    static Zarvo.Entities.Button WideButton(Transform parent, string name, Vector2 position, string text, Vector4 color, Vector4 textColor, float height)
        => PillButton<ExtendedButton>(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(620, height), text, color, textColor);
}
