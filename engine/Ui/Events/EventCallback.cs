/*
 * Defines the callback signature; being contravariant, it accepts handlers of base events.
 */
namespace Engine.Ui;

public delegate void EventCallback<in TEvent>(TEvent evt) where TEvent : EventBase;
