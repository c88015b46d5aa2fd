using Kestrelworks.Common;

namespace Game.Ui;

/// <summary>A button of a document carrying the click-signal component was clicked.</summary>
public sealed class ClickButtonUiEvent : IEventWithName
{
    public string GetName() => "ClickButtonUi";
}
