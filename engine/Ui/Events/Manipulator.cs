namespace Engine.Ui;

/// <summary>A reusable behaviour attached to an element; it registers its callbacks when it gets a target.</summary>
public abstract class Manipulator
{
    private VisualElement? _target;

    public VisualElement? target
    {
        get => _target;
        internal set
        {
            if (_target == value) return;
            if (_target != null) UnregisterCallbacksFromTarget(_target);
            _target = value;
            if (_target != null) RegisterCallbacksOnTarget(_target);
        }
    }

    protected abstract void RegisterCallbacksOnTarget(VisualElement element);
    protected abstract void UnregisterCallbacksFromTarget(VisualElement element);
}
