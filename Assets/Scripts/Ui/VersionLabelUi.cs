/*
 * Copies the version into the label whenever the document starts; a document without a "Version"
 * element is left alone, without an error.
 */
using Engine.Application;
using Engine.Composition;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>Shows the application's version in the "Version" text.</summary>
public sealed class VersionLabelUi : BaseUiDocumentBehaviour
{
    [Inject] private AppInfo _app = null!;

    protected override void DocumentStarted(bool isLiveReload)
    {
        var label = Q<TextElement>("Version");
        if (label != null) label.text = _app.version;
    }
}
