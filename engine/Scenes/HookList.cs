namespace Engine.Scenes;

/// <summary>Components that get one per-frame hook. Removal during a walk leaves a hole, filled after the walk.</summary>
internal sealed class HookList
{
    private readonly List<Component?> _items = new(256);
    private int _holes;
    private int _walking;

    public int count => _items.Count - _holes;

    public void Add(Component c) => _items.Add(c);

    public void Remove(Component c)
    {
        int i = _items.IndexOf(c);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
        if (_walking == 0) Compact();
    }

    public void Walk(Action<Component> call)
    {
        _walking++;
        try
        {
            // New entries appended during the walk are visited too; they are filtered by the caller (not started yet).
            for (int i = 0; i < _items.Count; i++)
            {
                var c = _items[i];
                if (c is not null) call(c);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        _items.RemoveAll(static c => c is null);
        _holes = 0;
    }
}
