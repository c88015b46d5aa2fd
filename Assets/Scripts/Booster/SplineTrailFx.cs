using System.Numerics;
using Engine.Scenes;
using Engine.Splines;

namespace Game.Booster;

/// <summary>
/// Keeps the first and last knots of the curve on its node pinned to two nodes (a portal's entry and exit gates), so
/// the trail's path joins them even while they move. The knots between keep their place; each end keeps its handles.
/// </summary>
public sealed class SplineTrailFx : Component
{
    // Squared distance below which a target counts as still.
    private const float MoveThresholdSquared = 1e-10f;

    [SceneData] private Node? _startTarget = null;
    [SceneData] private Node? _endTarget = null;
    private Vector3 _currentEndPosition;
    private Vector3 _currentStartPosition;
    private bool _endIsDirty;
    private bool _endIsNull;
    private SplineContainer? _splineContainer;
    private bool _startIsDirty;
    private bool _startIsNull;

    public SplineContainer? splineContainer => _splineContainer ??= GetComponent<SplineContainer>();

    public Node? startTarget
    {
        get => _startTarget;
        set
        {
            if (value == _startTarget) return;
            _startIsDirty = true;
            _startIsNull = value is null;
            _startTarget = value;
        }
    }

    public Node? endTarget
    {
        get => _endTarget;
        set
        {
            if (value == _endTarget) return;
            _endIsDirty = true;
            _endIsNull = value is null;
            _endTarget = value;
        }
    }

    protected override void Awake()
    {
        _startIsNull = _startTarget is null;
        _endIsNull = _endTarget is null;
        // Targets given by the level data are written on the first frame.
        _startIsDirty = !_startIsNull;
        _endIsDirty = !_endIsNull;
    }

    protected override void Update()
    {
        if (splineContainer is not { } container || container.spline.count == 0) return;
        if (!_startIsDirty) _startIsDirty = StartPositionHasChanged();
        if (!_endIsDirty) _endIsDirty = EndPositionHasChanged();
        if (_startIsDirty) UpdateStartPosition();
        if (_endIsDirty) UpdateEndPosition();
    }

    private bool StartPositionHasChanged() =>
        !_startIsNull && _startTarget is { isDestroyed: false } target && Vector3.DistanceSquared(target.position, _currentStartPosition) >= MoveThresholdSquared;

    private bool EndPositionHasChanged() =>
        !_endIsNull && _endTarget is { isDestroyed: false } target && Vector3.DistanceSquared(target.position, _currentEndPosition) >= MoveThresholdSquared;

    private void UpdateStartPosition()
    {
        if (_startIsNull || _startTarget is not { isDestroyed: false } target) return;
        _currentStartPosition = target.position;
        SetKnotPosition(0, _currentStartPosition);
        _startIsDirty = false;
    }

    private void UpdateEndPosition()
    {
        if (_endIsNull || _endTarget is not { isDestroyed: false } target) return;
        _currentEndPosition = target.position;
        SetKnotPosition(splineContainer!.spline.count - 1, _currentEndPosition);
        _endIsDirty = false;
    }

    private void SetKnotPosition(int knotIndex, Vector3 worldPosition)
    {
        var container = splineContainer!;
        var local = container.node.InverseTransformPoint(worldPosition);
        var spline = container.spline;
        spline.SetKnot(knotIndex, spline[knotIndex].WithPosition(local), BezierTangent.Out);
    }
}
