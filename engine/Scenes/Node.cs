/*
 * Each node stores its local position, rotation and scale, and derives its world pose only when
 * asked. Setters mark the node and its subtree dirty; reading a world value runs EnsureWorld,
 * which brings the ancestors up to date first and then caches the result. Below a dirty node
 * everything is dirty too, and MarkDirty relies on that to stop early. SetParent keeps the parent
 * link, the child lists and the scene's roots in step, and the manager is told when a node's
 * effective activity changes.
 */
using System.Numerics;

namespace Engine.Scenes;

/// <summary>A scene node: a transform in a hierarchy, with a tag, a layer, an active flag and components.</summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    /// <summary>
    /// Starts true so that the first read of a world value computes it.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    /// <summary>
    /// Counted in EnsureWorld, not in the setters: three moves between two reads raise it by one.
    /// </summary>
    private int _version;

    internal Node(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer index (see <see cref="Layers"/>).</summary>
    public int layer { get; set; }

    public Scene scene { get; internal set; }

    public Node? parent => _parent;

    public IReadOnlyList<Node> children => _children;

    public IReadOnlyList<Component> components => _components;

    public bool isDestroyed { get; internal set; }

    /// <summary>Bumped whenever this node's world pose changes, so readers (physics, rendering) can skip unchanged nodes.</summary>
    public int transformVersion
    {
        get
        {
            // A pending change is worked in first; otherwise a moved node would still show its old
            // number.
            EnsureWorld();
            return _version;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// One inactive ancestor is enough to make this false, and a destroyed node counts as inactive
    /// whatever its flags say.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n._parent)
                if (!n._activeSelf) return false;
            return !isDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        // The effective state is compared before and after, so a flag changed under an inactive
        // parent is stored but not reported.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        if (wasActive != activeInHierarchy) scene.manager.OnActiveChanged(this, activeInHierarchy);
    }

    /// <summary>Sets the flag without lifecycle, while a tree is being built.</summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    // ---- transform ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Kept at unit length, which the rotation matrix and the products with the parent's
        // rotation rely on.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 position
    {
        get { EnsureWorld(); return _position; }
        set
        {
            if (_parent is null) { localPosition = value; return; }
            // Takes the world point into the parent's space. With a parent at (10,0,0) and scale
            // 2, setting (14,0,0) stores the local position (2,0,0).
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _rotation; }
        // World is parent * local, as in EnsureWorld, so the local rotation is the parent's
        // inverse times the world one; swapping the factors gives a different rotation.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Multiplies the scales axis by axis and leaves rotations out, so it is not exact when a
    /// rotated node sits under an unevenly scaled one.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Uses the rotation alone, so unlike TransformPoint it ignores position and scale and keeps
    /// the vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    private void MarkDirty()
    {
        // A dirty node's descendants are dirty already, so repeated setters on one node do not
        // walk the subtree again.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // System.Numerics multiplies row vectors from the left, so the factors apply in reading
        // order: scale, rotation, translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _position = Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
            // Normalized again so that rounding errors do not build up down a deep hierarchy.
            _rotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
        _version++;
    }

    // ---- hierarchy ----

    /// <summary>Moves this node under <paramref name="newParent"/> (null: a root of its scene), keeping its world pose when asked.</summary>
    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything is changed, so a refused move leaves the tree as it was. The
        // walk starts at the new parent itself, so making a node its own parent is caught too.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Node {name} cannot become a child of its own descendant {newParent!.name}");
        // The old pose and activity must be read before relinking, as both depend on the current
        // ancestors.
        var worldPos = position;
        var worldRot = rotation;
        bool wasActive = activeInHierarchy;
        if (_parent is null) scene.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = newParent;
        if (newParent is null) scene.AddRoot(this);
        else
        {
            newParent._children.Add(this);
            if (newParent.scene != scene) MoveToScene(newParent.scene);
        }
        MarkDirty();
        // Only position and rotation are restored. The local scale stays, so the node's size in
        // the world can change with the new parent's scale.
        if (worldPositionStays) SetPositionAndRotation(worldPos, worldRot);
        // The scene may have been replaced above, so it is the new scene's manager that is told.
        if (wasActive != activeInHierarchy) scene.manager.OnActiveChanged(this, activeInHierarchy);
    }

    /// <summary>
    /// Changes the scene of the whole subtree but not the root lists, which are the caller's job.
    /// </summary>
    internal void MoveToScene(Scene target)
    {
        scene = target;
        foreach (var c in _children) c.MoveToScene(target);
    }

    /// <summary>
    /// Links without a cycle check, scene change or lifecycle call, and does not remove the child
    /// from an earlier parent or root list; the caller must pass an unlinked child.
    /// </summary>
    internal void AttachChild(Node child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParent()
    {
        if (_parent is null) scene.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Matches names from this node's children down; an empty path returns the node itself. The
    /// first child of a name is taken without turning back: if the first "Arm" has no "Hand",
    /// "Arm/Hand" gives null even when a second "Arm" has one.
    /// </summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>
    /// Starts with the topmost node's own name, whereas Find leaves out the node it is called on:
    /// "Root/Arm" here is "Arm" for Root.Find.
    /// </summary>
    public string GetPath()
    {
        return _parent is null ? name : _parent.GetPath() + "/" + name;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException(type + " is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal Component AddComponent(Component component, bool runLifecycle = true)
    {
        if (isDestroyed) throw new InvalidOperationException($"Node {name} is destroyed");
        // The node and hooks are set before the manager is called, so lifecycle code already finds
        // them in place.
        component.node = this;
        component.hooks = ComponentHookCache.Of(component.GetType());
        _components.Add(component);
        if (runLifecycle) scene.manager.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    /// <summary>
    /// Returns the first match in the order of adding; T may be an interface or base class.
    /// Components marked destroyed can still be in the list and are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Adds to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>This node first, then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // An inactive node makes its descendants inactive too, so the whole branch can be left out
        // here.
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>This node first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            // Goes on upwards instead of stopping, since an ancestor above the inactive one may
            // still be active.
            if (!includeInactive && !n.activeInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => name;
}
