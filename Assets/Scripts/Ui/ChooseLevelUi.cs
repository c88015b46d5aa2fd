/*
 * Builds the level selection from the presenter's data and keeps its heading in step with the
 * scroll position. DocumentStarted takes a snapshot of chapters, levels and medal counts, and
 * Rebuild turns it into one block per chapter with an item per level. From then on Update watches
 * the first block's position and calls UpdateChapterInView when it moves, which rewrites title,
 * counter and chapter class. A tap on a level that is not locked goes back to the presenter, which
 * opens it. Game state is read again only when DocumentStarted runs again.
 */
using System.Globalization;
using Engine.Composition;
using Engine.Localization;
using Engine.Scenes;
using Engine.Ui;
using Game.Common;
using Kestrelworks.Ui;
using Kestrelworks.Ui.Localization;

namespace Game.Ui;

/// <summary>
/// The level selection: one block per chapter in a vertical scroll list, each with its levels; the title and the
/// chapter's medal counter follow the chapter scrolled to. Its state is classes on the elements (mode, chapter in
/// view, locked chapters, level states, medals); the style sheets make them seen. A tap on a level opens it.
/// </summary>
public sealed class ChooseLevelUi : BaseUiDocumentBehaviour
{
    // the block whose top edge is the lowest above this line from the top of the screen is the chapter in view
    private const float _chapterInViewLine = 20f;
    private const string _levelListScrollView = "LevelListScrollView";
    private const string _itemClass = "level-list__item";
    private const string _unlockedClass = "unlocked";
    private const string _completedClass = "completed";
    private const string _lockedClass = "locked";
    private const string _firstClass = "first";
    private const string _disabledSuffix = "-disabled";

    private static readonly string[] _modeClasses = ClassesOf<GameMode>();
    private static readonly string[] _chapterClasses = ClassesOf<Chapter>();
    private static readonly string[] _medalClasses = ClassesOf<LevelMedal>();

    [SceneData] private string _levelListTemplate = "Ui/ChooseLevel/LevelList";
    [SceneData] private string _levelTemplate = "Ui/ChooseLevel/LevelItem";

    private readonly List<VisualElement> _chapterElements = [];
    /// <summary>
    /// Top edge of the first block in whole units, as last seen by Update; int.MinValue stands for
    /// not seen yet, so the next Update looks again.
    /// </summary>
    private int _cachedPosition = int.MinValue;
    private ChooseLevelUiPresenter.ChapterInfos? _chapterAndLevelInfos;
    private Chapter? _currentChapter;
    /// <summary>
    /// Must be set before Rebuild, because each chapter block prints it against that chapter's
    /// requirement.
    /// </summary>
    private int _playerMedalsCount;
    private UiDocumentAsset? _levelListAsset;
    private UiDocumentAsset? _levelAsset;
    private ScrollView? _scrollView;
    private TextElement? _pageTitle;
    private TextElement? _chapterMedalCounter;

    [Inject] private ChooseLevelUiPresenter _presenter = null!;
    [Inject] private UiModule _ui = null!;
    [Inject] private LocalizationManager _localization = null!;

    /// <summary>The chapter whose title the screen shows; none before the first look.</summary>
    public Chapter? currentChapter => _currentChapter;

    /// <summary>The chapter blocks, in order.</summary>
    public IReadOnlyList<VisualElement> chapterElements => _chapterElements;

    public ChooseLevelUiPresenter.ChapterInfos? chapterAndLevelInfos => _chapterAndLevelInfos;

    protected override void DocumentStarted(bool isLiveReload)
    {
        // Elements found in an earlier document are dropped first, since Rebuild and
        // UpdateChapterInView would otherwise write to a tree no longer shown.
        _scrollView = null;
        _pageTitle = null;
        _chapterMedalCounter = null;
        _chapterAndLevelInfos = _presenter.BuildChapterAndLevelInfos();
        _playerMedalsCount = _presenter.PlayerCountMedals();

        var screen = root!;
        // The root may still carry a mode class from an earlier run, so the whole set goes before
        // the current one is added.
        screen.RemoveFromClassList(_modeClasses);
        screen.AddToClassList(ClassOf(_presenter.gameMode));

        Rebuild(_chapterAndLevelInfos);
        Required(Q<TextElement>("TotalMedalCounter"), "TotalMedalCounter").text = Counter(_playerMedalsCount, _presenter.TotalMedals());

        // Forgetting the chapter makes the call below write title and counter even if the same
        // chapter is in view again; forgetting the position makes the next Update repeat the
        // search.
        _currentChapter = null;
        _cachedPosition = int.MinValue;
        UpdateChapterInView();
        log.Info(string.Format(CultureInfo.InvariantCulture, "Level selection shows {0} levels in {1} chapters",
            _chapterAndLevelInfos.Sum(c => c.levels.Count), _chapterAndLevelInfos.Count));
    }

    // The first block's top edge moves when the list scrolls (or is first laid out).
    protected override void Update()
    {
        if (_chapterElements.Count == 0) return;
        // Scrolling moves the blocks together, so the first one stands for all. The cast drops
        // fractions: a move from 12.3 to 12.8 stays 12 and costs no search.
        int position = (int)_chapterElements[0].worldBound.y;
        if (position == _cachedPosition) return;
        _cachedPosition = position;
        UpdateChapterInView();
    }

    private ScrollView scrollView => Required(CacheQ(_levelListScrollView, ref _scrollView), _levelListScrollView);

    private TextElement pageTitle => Required(CacheQ("PageTitle", ref _pageTitle), "PageTitle");

    private TextElement chapterMedalCounter => Required(CacheQ("ChapterMedalCounter", ref _chapterMedalCounter), "ChapterMedalCounter");

    private void Rebuild(ChooseLevelUiPresenter.ChapterInfos infos)
    {
        var container = scrollView.contentContainer;
        // The container and _chapterElements are emptied and filled together, so the list holds
        // just the blocks on screen, in the same order.
        container.Clear();
        _chapterElements.Clear();
        for (int i = 0; i < infos.Count; i++)
        {
            var block = BuildChapterBlock(infos[i], i == 0);
            container.Add(block);
            _chapterElements.Add(block);
        }
    }

    private VisualElement BuildChapterBlock(ChooseLevelUiPresenter.ChapterInfo info, bool first)
    {
        var block = LevelListAsset().Instantiate();
        string chapterName = info.name.ToString();
        block.name = "LevelList" + chapterName;
        // UpdateChapterInView parses this key back into a Chapter, so it has to stay the exact
        // enum name.
        block.viewDataKey = chapterName;
        if (first) block.AddToClassList(_firstClass);
        block.AddToClassList(ClassOf(info.name));
        if (info.isLocked) block.AddToClassList(_lockedClass);
        Required(block.Q<TextElement>("Title"), "Title").text = ChapterNames.Display(info.name, _localization);
        // Compares the player's medals from the whole game with what the chapter asks for: 12 held
        // and 20 required gives "12/20". The counter in the heading counts the chapter's own
        // medals instead.
        Required(block.Q<TextElement>(null, "medal-counter__count"), "medal-counter__count").text = Counter(_playerMedalsCount, info.requiredMedals);
        // the block lets the pointer through to its levels and to the list beneath
        block.pickingMode = PickingMode.Ignore;
        var list = Required(block.Q(null, "level-list"), "level-list");
        foreach (var level in info.levels) list.Add(BuildLevelItem(level));
        UiLocalization.TranslatePending(block, _localization);
        return block;
    }

    private VisualElement BuildLevelItem(ChooseLevelUiPresenter.LevelInfo info)
    {
        var item = LevelAsset().Instantiate();
        item.name = info.name;
        item.AddToClassList(_itemClass);
        // The classes add up: a completed level carries both unlocked and completed, a locked one
        // neither.
        if (info.state != ChooseLevelUiPresenter.LevelState.Locked) item.AddToClassList(_unlockedClass);
        if (info.state == ChooseLevelUiPresenter.LevelState.Completed) item.AddToClassList(_completedClass);
        // The medal won is marked in the competitive mode alone; in the chill mode the presenter
        // lists all three medals as disabled, so the item gets classes such as "silver-disabled".
        if (_presenter.gameMode == GameMode.Competitive) item.AddToClassList(ClassOf(info.medal));
        foreach (var medal in info.disabledMedals) item.AddToClassList(ClassOf(medal) + _disabledSuffix);
        Required(item.Q<TextElement>("LevelName"), "LevelName").text = info.name;
        var button = Required(item.Q<Button>(), "a button");
        button.clicked += () => OnLevelClicked(info);
        item.pickingMode = PickingMode.Ignore;
        return item;
    }

    private void OnLevelClicked(ChooseLevelUiPresenter.LevelInfo info)
    {
        log.Info("Click on level " + info.id);
        // The button of a locked level still reports clicks, so this check is what keeps the level
        // closed. The state is the one from when the item was built.
        if (info.state == ChooseLevelUiPresenter.LevelState.Locked) return;
        _presenter.OpenLevel(info.id);
    }

    /// <summary>Finds the chapter in view from the blocks' top edges and shows it when it changed.</summary>
    public void UpdateChapterInView()
    {
        // Picks the block with the largest top still under the line at 20. With tops at -300, 15
        // and 400, the first is taken, then replaced by the second, and the third is passed over.
        // On equal tops the earlier block stays.
        VisualElement? inView = null;
        float lowest = float.NegativeInfinity;
        foreach (var block in _chapterElements)
        {
            float top = block.worldBound.y;
            if (top >= _chapterInViewLine || top <= lowest) continue;
            lowest = top;
            inView = block;
        }
        // With no block above the line, the heading keeps the chapter it already shows.
        if (inView is null || !Enum.TryParse<Chapter>(inView.viewDataKey, out var chapter)) return;
        if (chapter == _currentChapter) return;
        _currentChapter = chapter;
        var screen = root!;
        screen.RemoveFromClassList(_chapterClasses);
        screen.AddToClassList(ClassOf(chapter));
        pageTitle.text = ChapterNames.Display(chapter, _localization);
        var infos = _chapterAndLevelInfos!;
        chapterMedalCounter.text = Counter(infos.PlayerChapterCountMedals(chapter), infos.ChapterTotalMedals(chapter));
    }

    /// <summary>
    /// Loaded on first use and kept for later blocks, also when DocumentStarted runs again.
    /// </summary>
    private UiDocumentAsset LevelListAsset() => _levelListAsset ??= _ui.assets.LoadDocument(_levelListTemplate);

    private UiDocumentAsset LevelAsset() => _levelAsset ??= _ui.assets.LoadDocument(_levelTemplate);

    private static string Counter(int count, int total) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, total);

    /// <summary>
    /// Class names come from the enum names, Chapter.Moon giving "moon", so renaming a member means
    /// renaming its class in the style sheets.
    /// </summary>
    private static string ClassOf<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();

    private static string[] ClassesOf<T>() where T : struct, Enum => [.. Enum.GetValues<T>().Select(ClassOf)];

    /// <summary>
    /// Stops with the name of the missing element, so a template that lacks a part fails with a
    /// clear message and not with a null reference.
    /// </summary>
    private T Required<T>(T? element, string what) where T : class =>
        element ?? throw new InvalidOperationException("The level selection's document has no " + what);
}
