using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>Shows the application's version in the "Version" text.</summary>
public sealed class VersionLabelUi : BaseUiDocumentBehaviour
{
    protected override void DocumentStarted(bool isLiveReload)
    {
        var label = Q<TextElement>("Version");
        if (label != null) label.text = Runtime.App.version;
    }
}
