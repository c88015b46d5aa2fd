using System.Globalization;
using System.Numerics;
using Engine.Composition;
using Engine.Scenes;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Common;
using Game.Settings;
using Kestrelworks.Animation;
using Kestrelworks.Ui;
using Kestrelworks.Ui.Localization;

namespace Game.Ui.Level;

/// <summary>
/// The HUD's score bar: the energy as a number, one cell per point of the level's maximum with the medal
/// thresholds marked, and the medal earned now as a class on the bar. Score changes are animated.
/// </summary>
public sealed class LevelScoreUi : ChildLevelUi
{
    [Inject] private TweenManager _tweens = null!;
    [Inject(optional = true)] private RenderingModule? _rendering = null;
    [Inject] private UiModule _ui = null!;

    public const string ScoreAreaClass = "score-area";
    public const string ScoreAreaHiddenClass = "score-area--hidden";
    public const string ItemContainerClass = "score-bar__score-item-container";
    public const string EmptyClass = "empty";
    public const string ActionLabelTerm = "action label";
    public const string ScoreLabelTerm = "score label";
    public const string NoScoreTerm = "_none_";
    public const string NumberParameter = "number";
    private const float _animationDuration = 0.3f;
    private const float _dotEffectScale = 6f;
    private const float _medalPunch = 1.4f;
    private const float _flashHalfDuration = 0.15f;

    private static readonly string[] _medalClasses = ["none", "bronze", "silver", "gold"];
    private static readonly string[] _hasMedalClasses = ["has-none", "has-bronze", "has-silver", "has-gold"];
    private static readonly List<string> _itemNames = [];
    private static readonly List<string> _numbers = [];
    private static readonly Color _flashColor = new(1f, 0f, 0f, 1f);

    [SceneData] private string _scoreItemTemplate = "Ui/Level/ScoreItem";
    [SceneData] private float _scaleScore = 1.4f;
    [SceneData] private float _scaleScoreNoMoreAction = 0.2f;
    [SceneData] private LocalizeElement? _localizeScore;
    private VisualElement? _scoreBar;
    private VisualElement? _scoreArea;
    private VisualElement? _itemContainer;
    private VisualElement? _scoreItemContainer;
    private Color? _scoreLabelInitialColor;
    private UiDocumentAsset? _itemTemplate;
    // Kept and started over, so a score change makes no tween: the label's punch (with its flash, and without)
    // and each cell's, made with the cells.
    private readonly LabelPunch[] _labelPunches = [new(), new()];
    private readonly List<ItemTweens> _itemTweens = [];
    private readonly List<TextElement> _labels = [];

    public VisualElement scoreBar => Element("ScoreBar", ref _scoreBar);

    public float scaleScoreNoMoreAction => _scaleScoreNoMoreAction;

    public LocalizeElement? localizeScore
    {
        get => _localizeScore;
        set => _localizeScore = value;
    }

    public override void ResetUi()
    {
        UpdateScoreAreaVisibility();
        RebuildScoreItems();
        UpdateScoreInternal(animate: false);
    }

    public override void ForgetElements()
    {
        _scoreBar = null;
        _scoreArea = null;
        _itemContainer = null;
        _scoreItemContainer = null;
    }

    /// <summary>Nothing while the HUD's scene is being hidden (a stale score must not flash on the way out).</summary>
    public void UpdateScore(bool animate = true)
    {
        if (levelUi is LevelUi { sceneIsHiding: true }) return;
        UpdateScoreInternal(animate);
    }

    public void ScoreLabelAnimateNoMoreAction() => ScoreLabelDoPunchScale(_scaleScoreNoMoreAction, withColor: true);

    /// <summary>Punches the label; with colour it also flashes red and back to its own colour.</summary>
    public void ScoreLabelDoPunchScale(float targetValue, bool withColor = false)
    {
        var label = ScoreLabel();
        if (label is null) return;
        var kept = _labelPunches[withColor ? 1 : 0];
        bool again = kept.sequence is { isActive: true } && kept.label == label && kept.value == targetValue;
        _tweens.Kill(label, again ? kept.sequence : null);
        label.SetStyleScale(Vector3.One);
        if (withColor)
        {
            // captured once, so a flash that starts during another never takes red for the label's colour
            _scoreLabelInitialColor ??= label.resolvedStyle.color;
            label.SetStyleColor(_scoreLabelInitialColor.Value);
        }
        // started over from the rest the label was just set to, which is where its tweens first started
        if (again) kept.sequence!.Restart();
        else kept.Set(BuildLabelPunch(label, targetValue, withColor), label, targetValue);
    }

    private Sequence BuildLabelPunch(TextElement label, float targetValue, bool withColor)
    {
        var tweens = _tweens;
        var sequence = tweens.Sequence();
        sequence.Append(tweens.TweenPunchScale(label, new Vector3(targetValue), _animationDuration, 1, 0f, StyleGetInitialValueMode.Style));
        if (withColor)
        {
            var rest = _scoreLabelInitialColor!.Value;
            sequence.Insert(0f, tweens.TweenColor(label, _flashColor, _flashHalfDuration, StyleGetInitialValueMode.Style));
            sequence.Insert(_flashHalfDuration, tweens.TweenColor(label, rest, _flashHalfDuration, StyleGetInitialValueMode.Style));
        }
        return sequence.OnComplete(() => label.SetStyleScale(Vector3.One)).SetAutoKill(false);
    }

    /// <summary>
    /// The world point <paramref name="endPointDistanceFromCamera"/> in front of the main camera, behind the centre
    /// of "ScoreItemContainer" on the screen; the origin when there is no camera.
    /// </summary>
    public Vector3 GetScoreBarCenterWorldPosition(float endPointDistanceFromCamera)
    {
        var container = Element("ScoreItemContainer", ref _scoreItemContainer);
        var bounds = container.worldBound;
        if (container.panel is { } panel) bounds = panel.PanelToScreen(bounds);
        var camera = _rendering?.mainCamera;
        if (camera is null) return Vector3.Zero;
        // screen points run from the top-left corner, as the UI's do
        var screen = new Vector3(bounds.x + bounds.width / 2f, bounds.y + bounds.height / 2f, endPointDistanceFromCamera);
        return camera.ScreenToWorldPoint(screen);
    }

    private void UpdateScoreInternal(bool animate)
    {
        UpdateScoreBarMedalClass();
        UpdateScoreLabel(animate);
        UpdateScoreItems(animate);
    }

    private void UpdateScoreBarMedalClass()
    {
        string medalClass = _hasMedalClasses[(int)presenter.CurrentMedal()];
        var bar = scoreBar;
        if (bar.ClassListContains(medalClass)) return;
        for (int i = _hasMedalClasses.Length - 1; i >= 0; i--) bar.RemoveFromClassList(_hasMedalClasses[i]);
        bar.AddToClassList(medalClass);
    }

    private void UpdateScoreLabel(bool animate)
    {
        if (_localizeScore is null) return;
        int? score = presenter.CurrentLevelIsValid() && !presenter.ScoreIsDisabled() ? presenter.CurrentScore() : null;
        if (score is { } value)
        {
            _localizeScore.SetParameterValue(NumberParameter, Number(value), localize: true);
            _localizeScore.term = presenter.UserIsPlaying() || presenter.LevelIsInitializing() ? ActionLabelTerm : ScoreLabelTerm;
            if (animate) ScoreLabelDoPunchScale(_scaleScore);
        }
        else
        {
            _localizeScore.term = NoScoreTerm;
        }
    }

    private void UpdateScoreItems(bool animate)
    {
        int score = presenter.CurrentScore() ?? 0;
        var container = ItemContainer();
        for (int i = 1; i <= presenter.CurrentLevelSettings().maxScore; i++)
        {
            var item = container.Q(ItemName(i));
            if (item is null) continue;
            if (!ApplyEmptyRule(item, score, i) || !animate) continue;
            if (i <= _itemTweens.Count && _itemTweens[i - 1].Restart(item)) continue;
            AnimateItem(item);
        }
    }

    /// <summary>Item i is "empty" while the score is below i; true when the class had to change.</summary>
    public static bool ApplyEmptyRule(VisualElement item, int score, int index)
    {
        ArgumentNullException.ThrowIfNull(item);
        bool empty = score < index;
        if (item.ClassListContains(EmptyClass) == empty) return false;
        item.SetClass(EmptyClass, empty);
        return true;
    }

    private void AnimateItem(VisualElement item)
    {
        var tweens = _tweens;
        if (item.Q("DotEffect") is { } dot)
        {
            tweens.KillTweens(dot);
            dot.SetStyleScale(new Vector3(0f, 0f, 1f));
            dot.SetStyleOpacity(1f);
            tweens.TweenStyleScale(dot, _dotEffectScale, _animationDuration, StyleGetInitialValueMode.Style);
            tweens.TweenStyleOpacity(dot, 0f, _animationDuration, StyleGetInitialValueMode.Style);
        }
        if (item.Q("Medal") is { } medal)
        {
            tweens.KillTweens(medal);
            medal.SetStyleScale(Vector3.One);
            tweens.TweenPunchScale(medal, new Vector3(_medalPunch), _animationDuration, 1, 0f, StyleGetInitialValueMode.Style);
        }
    }

    /// <summary>Empties the container and adds one item per point of the level's maximum, medal thresholds marked.</summary>
    public void RebuildScoreItems()
    {
        var container = ItemContainer();
        container.Clear();
        KillItemTweens();
        var level = presenter.CurrentLevelSettings();
        var template = ItemTemplate();
        for (int i = 1; i <= level.maxScore; i++)
        {
            var item = template.Instantiate();
            item.name = ItemName(i);
            item.AddToClassList(EmptyClass);
            item.pickingMode = PickingMode.Ignore;
            MarkMedal(item, level.bronze, LevelMedal.Bronze, i);
            MarkMedal(item, level.silver, LevelMedal.Silver, i);
            MarkMedal(item, level.gold, LevelMedal.Gold, i);
            container.Add(item);
            _itemTweens.Add(new ItemTweens(_tweens, item));
        }
        // the label's every text of the level, made with it
        if (_localizeScore is { } localize)
        {
            var numbers = new string[level.maxScore + 1];
            for (int i = 0; i < numbers.Length; i++) numbers[i] = Number(i);
            localize.PrepareTexts(NumberParameter, numbers, ActionLabelTerm, ScoreLabelTerm);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // the cells and the label are no scene objects: their kept tweens go with the bar
        KillItemTweens();
        foreach (var kept in _labelPunches) kept.sequence?.Kill();
    }

    private void KillItemTweens()
    {
        foreach (var kept in _itemTweens) kept.Kill();
        _itemTweens.Clear();
    }

    private static void MarkMedal(VisualElement item, LevelSettings.MedalScore medal, LevelMedal which, int index)
    {
        if (medal.enabled && medal.score == index) item.AddToClassList(_medalClasses[(int)which]);
    }

    private void UpdateScoreAreaVisibility()
    {
        _scoreArea ??= parentRoot.Q(null, ScoreAreaClass);
        _scoreArea?.SetClass(ScoreAreaHiddenClass, presenter.ScoreIsDisabled());
    }

    private VisualElement ItemContainer() =>
        _itemContainer ??= parentRoot.Q(null, ItemContainerClass)
            ?? throw new InvalidOperationException("LevelScoreUi: the document has no element with the class " + ItemContainerClass);

    private UiDocumentAsset ItemTemplate() =>
        _itemTemplate ??= _ui.assets.LoadDocument(_scoreItemTemplate);

    private TextElement? ScoreLabel()
    {
        if (_localizeScore is null) return null;
        _localizeScore.GetTargetElements(_labels);
        return _labels.Count > 0 ? _labels[0] : null;
    }

    private sealed class LabelPunch
    {
        public Sequence? sequence;
        public TextElement? label;
        public float value;

        public void Set(Sequence sequence, TextElement label, float value)
        {
            this.sequence = sequence;
            this.label = label;
            this.value = value;
        }
    }

    /// <summary>A cell's dot burst and medal punch, made idle with the cell and started over at each of its changes.</summary>
    private sealed class ItemTweens
    {
        private readonly VisualElement _item;
        private readonly VisualElement? _dot;
        private readonly VisualElement? _medal;
        private readonly Tween? _dotScale;
        private readonly Tween? _dotOpacity;
        private readonly Tween? _medalPunch;

        public ItemTweens(TweenManager tweens, VisualElement item)
        {
            _item = item;
            _dot = item.Q("DotEffect");
            _medal = item.Q("Medal");
            if (_dot is { } dot)
            {
                _dotScale = tweens.TweenStyleScale(dot, _dotEffectScale, _animationDuration, StyleGetInitialValueMode.Style).SetAutoKill(false).SetIdle();
                _dotOpacity = tweens.TweenStyleOpacity(dot, 0f, _animationDuration, StyleGetInitialValueMode.Style).SetAutoKill(false).SetIdle();
            }
            if (_medal is { } medal)
                _medalPunch = tweens.TweenPunchScale(medal, new Vector3(LevelScoreUi._medalPunch), _animationDuration, 1, 0f, StyleGetInitialValueMode.Style)?.SetAutoKill(false).SetIdle();
        }

        /// <summary>Plays the cell's change from the rest its tweens first started at; false when the cell or a tween is gone.</summary>
        public bool Restart(VisualElement item)
        {
            if (item != _item || _dotScale is { isActive: false } || _dotOpacity is { isActive: false } || _medalPunch is { isActive: false }) return false;
            if (_dot is { } dot)
            {
                dot.SetStyleScale(new Vector3(0f, 0f, 1f));
                dot.SetStyleOpacity(1f);
                _dotScale!.Restart();
                _dotOpacity!.Restart();
            }
            if (_medal is { } medal)
            {
                medal.SetStyleScale(Vector3.One);
                _medalPunch?.Restart();
            }
            return true;
        }

        public void Kill()
        {
            _dotScale?.Kill();
            _dotOpacity?.Kill();
            _medalPunch?.Kill();
        }
    }

    /// <summary>A score as text, made once per value.</summary>
    public static string Number(int value)
    {
        if (value < 0) return value.ToString(CultureInfo.InvariantCulture);
        lock (_numbers)
        {
            while (_numbers.Count <= value) _numbers.Add(_numbers.Count.ToString(CultureInfo.InvariantCulture));
            return _numbers[value];
        }
    }

    /// <summary>"ScoreItem" and the 1-based index, made once per index.</summary>
    public static string ItemName(int index)
    {
        lock (_itemNames)
        {
            while (_itemNames.Count < index) _itemNames.Add("ScoreItem" + (_itemNames.Count + 1).ToString(CultureInfo.InvariantCulture));
            return _itemNames[index - 1];
        }
    }
}
