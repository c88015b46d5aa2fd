namespace Engine.Ui;

/// <summary>The keyboard or gamepad confirm action, sent to the focused element; a button treats it as a click.</summary>
public sealed class NavigationSubmitEvent : PooledEvent<NavigationSubmitEvent>
{
}
