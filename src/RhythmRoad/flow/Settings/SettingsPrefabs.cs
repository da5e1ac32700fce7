using Engine;
using Zarvo.Application.Screens;

namespace Zarvo.Application.Prefabs;

/// <summary>Registers the templates of the settings: the settings screen, its corner button on
/// the menu, the debug popup and the audio calibration (each built by the layout beside it, see <see cref="UiBlocks"/>).</summary>
public static class SettingsPrefabs
{
    /// <summary>Registers every template of the settings; call once after <c>Engine.Runtime.Reset</c>.</summary>
    public static void Register()
    {
        Templates.Register(SettingsLayout.Path, SettingsLayout.Build);
        Templates.Register(SettingsButtonLayout.Path, SettingsButtonLayout.Build);
        Templates.Register(DebugPopupLayout.Path, DebugPopupLayout.Build);
        Templates.Register(CalibrationLayout.Path, CalibrationLayout.Build);
    }
}
