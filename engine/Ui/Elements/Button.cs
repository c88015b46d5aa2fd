namespace Engine.Ui;

/// <summary>A clickable text element with the standard class "button"; a navigation submit while focused clicks it too.</summary>
public class Button : TextElement
{
    /// <summary>The standard class that every button carries.</summary>
    public const string UssClassName = "button";

    public Button() : this(null)
    {
    }

    public Button(Action? clickEvent)
    {
        AddToClassList(UssClassName);
        focusable = true;
        clickable = new Clickable(clickEvent);
        AddManipulator(clickable);
        RegisterCallback<NavigationSubmitEvent>(OnSubmit);
    }

    public Clickable clickable { get; }

    public event Action? clicked
    {
        add => clickable.clicked += value;
        remove => clickable.clicked -= value;
    }

    private void OnSubmit(NavigationSubmitEvent evt)
    {
        if (!enabledInHierarchy) return;
        clickable.Invoke(evt);
        evt.StopPropagation();
    }
}
