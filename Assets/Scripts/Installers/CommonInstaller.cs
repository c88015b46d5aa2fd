using Engine.Composition;

namespace Game.Installers;

/// <summary>Composes the common scene: the long-lived services and the signals.</summary>
public sealed class CommonInstaller : Installer
{
    public override void InstallBindings(Binder binder)
    {
        Runtime.Log.Info("Install common");
        binder.InstallSignalBus();
    }
}
