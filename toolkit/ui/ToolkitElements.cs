using Engine.Ui;
using Kestrelworks.Ui.Localization;

namespace Kestrelworks.Ui;

/// <summary>Makes the toolkit's element kinds known to documents before any of them is read.</summary>
public static class ToolkitElements
{
    public static void Register()
    {
        UiElementRegistry.Register<GradientElement>();
        UiElementRegistry.Register<TextElementTranslated>();
        UiElementRegistry.Register<ButtonElementTranslated>();
    }
}
