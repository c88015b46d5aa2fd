using Game.Common;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>Marks the document's root with "demo" in the demo edition.</summary>
public sealed class StyleSheetDemoDetector : BaseUiDocumentBehaviour
{
    public const string demoClass = "demo";

    protected override void DocumentStarted(bool isLiveReload)
    {
        if (CommonHelper.isDemo) root?.AddToClassList(demoClass);
    }
}
