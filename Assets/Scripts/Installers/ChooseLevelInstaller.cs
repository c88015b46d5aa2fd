/*
 * Rejects a null binder, then binds ChooseLevelUiPresenter as a single shared instance, the only
 * binding made here.
 */
using Engine.Composition;
using Game.Ui;

namespace Game.Installers;

/// <summary>Composes the level-selection scene.</summary>
public sealed class ChooseLevelInstaller : Installer
{
    public override void InstallBindings(Binder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<ChooseLevelUiPresenter>().AsSingle();
    }
}
