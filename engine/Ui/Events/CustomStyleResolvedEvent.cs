namespace Engine.Ui;

/// <summary>Sent to an element after its styles resolved, when style sheets gave it custom "--name" properties.</summary>
public sealed class CustomStyleResolvedEvent : PooledEvent<CustomStyleResolvedEvent>
{
    protected internal override bool bubbles => false;
    protected internal override bool tricklesDown => false;

    public ICustomStyle customStyle => target!.customStyle;
}
