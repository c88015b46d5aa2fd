using Engine;
using Engine.Localization;
using Game.Audio;
using Game.Common;
using Game.SaveSystem.Models;
using Game.SaveSystem.Models.v1;
using Game.Settings;
using Game.Ui;

namespace Game.Installers;

/// <summary>
/// What the start reads through the serializer, in the order it reads it: the build list, the common scene's and the
/// main menu's component fields, the level catalog, the save, the texts. Described ahead on another thread (see
/// <see cref="Engine.Application.JsonContent.DescribeAhead"/>); a type left off here is only described when first read.
/// </summary>
internal static class StartupContentTypes
{
    public static readonly Type[] types =
    [
        typeof(List<string>),
        typeof(string),
        typeof(float),
        typeof(Color),
        typeof(int),
        typeof(AudioParameterId),
        typeof(uint),
        typeof(bool),
        typeof(LevelsSettings),
        typeof(LevelSettings[]),
        typeof(LevelSettings),
        typeof(LevelSettings.MedalScore),
        typeof(CinematicMode),
        typeof(Chapter),
        typeof(LevelMedal),
        typeof(Theme),
        typeof(SaveInfo),
        typeof(Format),
        typeof(DateTime),
        typeof(GameData),
        typeof(LevelData),
        typeof(Dictionary<string, LevelData>),
        typeof(NullableFloat),
        typeof(LanguageTable),
        typeof(UpdatePanelSettingsTheme.GetThemeFrom),
    ];
}
