using Engine.Scenes;

namespace Game.Ui.Level;

/// <summary>The level HUD's owner. Its document and behaviour come with the level HUD; signals already name it.</summary>
public class LevelUi : Component
{
}
