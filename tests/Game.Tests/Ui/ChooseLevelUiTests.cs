/*
 * Boots the game on a prepared save, walks from the main menu to the level list and checks what
 * the list shows and how it answers the wheel, a drag, a tap and the help button. Each test builds
 * a Screen, which prepares the save, boots a host on its directory and clicks through to the list.
 * MoonWon supplies the progress behind the expected numbers: five medals, all in Moon. Injected
 * input takes effect as frames run, so the tests interleave injections with RunFrames. InView
 * works out the current chapter from the laid-out blocks, which gives the tests an answer of their
 * own to hold against the title.
 */
using System.Numerics;
using Engine.Input;
using Engine.Ui;
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.Settings;
using Game.Tests.Support;
using Game.Ui;
using static Game.Tests.Support.SavedProgress;
using Ch = Game.Common.Chapter;

namespace Game.Tests.Ui;

/// <summary>
/// The level-selection screen as a returning player reaches it: the main menu's "Choose a level", a mode, then the
/// list, over the test catalog (Moon 0, Star 2, Sky 6, Sun 10 medals; two levels each, every medal offered).
/// </summary>
public class ChooseLevelUiTests(ChooseLevelCatalog content) : IClassFixture<ChooseLevelCatalog>
{
    // Moon: gold and silver (5 medals, so Star opens); Star's first level is open, the rest is locked
    private static void MoonWon(GameSaveService save, LevelsSettings catalog)
    {
        // A level offers three medals, so gold counts 3 and silver 2. The sum of 5 passes Star's
        // threshold of 2 and stays one short of Sky's 6, which is what the lock checks below
        // depend on.
        Won(save, catalog, Ch.Moon, 0, LevelMedal.Gold);
        Won(save, catalog, Ch.Moon, 1, LevelMedal.Silver);
    }

    /// <summary>
    /// Owns both the saved progress and the host running on it, so a test needs just one using to
    /// release the two.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        private readonly SavedProgress _progress;

        /// <summary>
        /// The order is fixed: the progress must exist before the host boots from its directory,
        /// and the UI can be looked up once the ChooseLevel screen has been reached. Each click is
        /// followed by a wait for the screen it leads to, because the next button belongs to that
        /// screen.
        /// </summary>
        public Screen(string assets, GameMode mode, Action<GameSaveService, LevelsSettings> progress)
        {
            _progress = new SavedProgress(assets, progress);
            Host = GameHost.Boot(assets, _progress.Directory).RunToMainMenu();
            Host.Click("ChooseLevelButton");
            Host.RunToScreen("ChooseMode");
            Host.Click(mode == GameMode.Chill ? "ChillMode" : "CompetitiveMode");
            Host.RunToScreen("ChooseLevel");
            Ui = Host.Find<ChooseLevelUi>();
            Catalog = Host.Resolve<LevelsSettings>();
        }

        public GameHost Host { get; }
        public ChooseLevelUi Ui { get; }
        public LevelsSettings Catalog { get; }
        public VisualElement Root => Ui.root!;

        /// <summary>
        /// Blocks are named after the enum member, as in "LevelListSky", so renaming a Chapter
        /// member or the element breaks this look-up.
        /// </summary>
        public VisualElement Block(Ch chapter) => Root.Q("LevelList" + chapter)!;

        /// <summary>
        /// Counters run on through the chapters. With two levels each, "Level 003" is Star's first
        /// level and "Level 005" is Sky's first.
        /// </summary>
        public VisualElement Item(string counter) => Root.Q(counter)!;

        public string Text(string name) => ((TextElement)Host.Element(name)).text;

        /// <summary>
        /// The host goes first because it runs on the directory that the progress object holds.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            _progress.Dispose();
        }
    }

    /// <summary>
    /// Copies the classes into a list, so that a test can search them repeatedly and print them in
    /// a failure message.
    /// </summary>
    private static List<string> Classes(VisualElement e) => [.. e.GetClasses()];

    [Fact]
    public void A_competitive_player_sees_every_chapter_with_its_locks_states_and_medals()
    {
        using var s = new Screen(content.Content.Assets, GameMode.Competitive, MoonWon);

        Assert.Equal(["LevelListMoon", "LevelListStar", "LevelListSky", "LevelListSun"], s.Ui.chapterElements.Select(b => b.name));
        // InView parses this key back into a Chapter, so it has to be spelled exactly like the
        // enum member.
        Assert.Equal(["Moon", "Star", "Sky", "Sun"], s.Ui.chapterElements.Select(b => b.viewDataKey));
        Assert.Contains("first", Classes(s.Block(Ch.Moon)));
        Assert.All(s.Ui.chapterElements.Skip(1), b => Assert.DoesNotContain("first", Classes(b)));
        // With 5 medals Moon (0) and Star (2) are open, while Sky (6) and Sun (10) are locked.
        Assert.Equal([false, false, true, true], s.Ui.chapterElements.Select(b => Classes(b).Contains("locked")));
        // a locked chapter tells what opens it; an open one does not
        Assert.Equal("5/6", ((TextElement)s.Block(Ch.Sky).Q(null, "medal-counter__count")!).text);
        // The 5/6 above means medals held against the six that Sky asks for. It equals Moon's own
        // 5/6 further down by coincidence of the catalog. An open chapter still contains the
        // counter element, but it is not displayed.
        Assert.True(MenuTestKit.Displayed(s.Block(Ch.Sky).Q(null, "medal-counter")!));
        Assert.False(MenuTestKit.Displayed(s.Block(Ch.Star).Q(null, "medal-counter")!));

        // Each row lists classes an item must have and must not have. Level 003 is open but not
        // won, 004 waits for 003, and 005 lies in the locked Sky. A won level carries its best
        // medal alone: gold on Level 001 excludes silver.
        var expected = new (string item, string[] has, string[] lacks)[]
        {
            ("Level 001", ["level-list__item", "unlocked", "completed", "gold"], ["none", "silver", "bronze-disabled"]),
            ("Level 002", ["unlocked", "completed", "silver"], ["gold", "gold-disabled"]),
            ("Level 003", ["unlocked", "none"], ["completed"]),
            ("Level 004", ["none"], ["unlocked", "completed"]),
            ("Level 005", ["none"], ["unlocked"]),
        };
        foreach (var (item, has, lacks) in expected)
        {
            var classes = Classes(s.Item(item));
            Assert.All(has, c => Assert.True(classes.Contains(c), item + " lacks " + c + ": " + string.Join(' ', classes)));
            Assert.All(lacks, c => Assert.False(classes.Contains(c), item + " has " + c));
        }
        Assert.Equal("Level 003", ((TextElement)s.Item("Level 003").Q("LevelName")!).text);

        Assert.Contains("competitive", Classes(s.Root));
        Assert.Contains("moon", Classes(s.Root));
        Assert.Equal("Moon", s.Text("PageTitle"));
        // gold and silver over the six medals Moon offers; five of all twenty-four
        Assert.Equal("5/6", s.Text("ChapterMedalCounter"));
        // Twenty-four is four chapters times two levels times three medals.
        Assert.Equal("5/24", s.Text("TotalMedalCounter"));
        Assert.True(MenuTestKit.Displayed(s.Item("Level 001").Q(null, "level-item__medals")!));
    }

    [Fact]
    public void A_chill_player_sees_no_medal_and_levels_open_by_chill_finishes()
    {
        // Builds on the competitive Moon wins and adds one chill finish, so the test can tell
        // which kind of progress opens what.
        using var s = new Screen(content.Content.Assets, GameMode.Chill, (save, catalog) =>
        {
            MoonWon(save, catalog);
            // A finish without a medal leaves the total at five, yet it is enough to complete
            // Level 003 and open Level 004 in the chill mode.
            Won(save, catalog, Ch.Star, 0, LevelMedal.None, GameMode.Chill);
        });

        Assert.Contains("chill", Classes(s.Root));
        Assert.DoesNotContain("competitive", Classes(s.Root));
        foreach (var block in s.Ui.chapterElements)
        {
            foreach (var item in block.Query(null, "level-list__item").ToList())
            {
                var classes = Classes(item);
                // In the chill mode all three medals are marked disabled on every item, and even
                // "none" is absent, so no class speaks about a medal result.
                Assert.All(["bronze-disabled", "silver-disabled", "gold-disabled"], c => Assert.Contains(c, classes));
                Assert.All(["none", "bronze", "silver", "gold"], c => Assert.DoesNotContain(c, classes));
                Assert.False(MenuTestKit.Displayed(item.Q(null, "level-item__medals")!));
            }
        }
        // won in the competitive mode: completed here too, but Star's first level opens only by a chill finish
        Assert.Contains("completed", Classes(s.Item("Level 001")));
        // Level 003 is completed by the chill finish, which in turn opens Level 004. Level 005
        // stays closed with its chapter.
        Assert.Contains("completed", Classes(s.Item("Level 003")));
        Assert.Contains("unlocked", Classes(s.Item("Level 004")));
        Assert.DoesNotContain("unlocked", Classes(s.Item("Level 005")));
        // Star holds enough competitive medals; Sky has neither them nor a chill-finished Star
        Assert.Equal([false, false, true, true], s.Ui.chapterElements.Select(b => Classes(b).Contains("locked")));
        // The parent is checked, so the whole box around the number has to be hidden and not just
        // the text.
        Assert.False(MenuTestKit.Displayed(s.Host.Element("ChapterMedalCounter").parent!));
        Assert.False(MenuTestKit.Displayed(s.Host.Element("TotalMedalCounter").parent!));
    }

    [Fact]
    public void The_title_and_medal_counter_follow_the_chapter_whose_block_passes_the_line_as_the_wheel_scrolls()
    {
        using var s = new Screen(content.Content.Assets, GameMode.Competitive, MoonWon);
        var input = s.Host.Runtime.input;
        // Parks the pointer at a fixed point of the screen, and the frame after it lets the
        // runtime take that position in before the first notch.
        input.InjectPointerMove(new Vector2(640, 500));
        s.Host.RunFrames(1);
        var seen = new List<string>();

        // a notch every other frame towards the end, as a player turns the wheel, until the list ends; the screen
        // reads where the blocks were laid out on the frame before
        for (int frame = 0; frame < 120; frame++)
        {
            // A negative notch moves towards the end of the list, a positive one back to the top.
            input.InjectScroll(-InputState.ScrollWheelNotch);
            s.Host.RunFrames(1);
            // Must be read between the two frames. The title set in the second frame is based on
            // the layout of the first, so reading afterwards could compare it with positions the
            // screen has not used yet.
            var expected = InView(s);
            s.Host.RunFrames(1);
            Assert.Equal(expected.ToString(), s.Text("PageTitle"));
            Assert.Contains(expected.ToString().ToLowerInvariant(), Classes(s.Root));
            // Appends only when the chapter changes, so the list records the sequence of titles. A
            // skipped chapter or a jump back would show up in it as a wrong order.
            if (seen.Count == 0 || seen[^1] != expected.ToString()) seen.Add(expected.ToString());
        }
        Assert.Equal(["Moon", "Star", "Sky", "Sun"], seen);
        // the chapter's own medals: nothing won in Sun, of the six it offers
        Assert.Equal("0/6", s.Text("ChapterMedalCounter"));
        // The check inside the loop would not notice a class left over from an earlier chapter;
        // this one demands that a single chapter class remains.
        Assert.Single(Classes(s.Root), c => c is "moon" or "star" or "sky" or "sun");

        // and back to the top
        for (int frame = 0; frame < 120; frame++)
        {
            // As many notches back as went down. Nothing is compared on the way, so one frame a
            // notch is enough.
            input.InjectScroll(InputState.ScrollWheelNotch);
            s.Host.RunFrames(1);
        }
        Assert.Equal("Moon", s.Text("PageTitle"));
        Assert.Equal("5/6", s.Text("ChapterMedalCounter"));
        Assert.Contains("moon", Classes(s.Root));
    }

    // the chapter whose block's top edge is the lowest above the line 20 units under the top of the screen
    private static Ch InView(Screen s)
    {
        // Stays null while no block lies above the line, which the last statement turns into a
        // test failure.
        Ch? found = null;
        float lowest = float.NegativeInfinity;
        foreach (var block in s.Ui.chapterElements)
        {
            float top = block.worldBound.y;
            // With tops at -700, -100 and 400 the second block wins: 400 is not above the line,
            // and -100 is lower on the screen than -700. A top of exactly 20 does not count yet.
            if (top < 20 && top > lowest)
            {
                lowest = top;
                found = Enum.Parse<Ch>(block.viewDataKey!);
            }
        }
        return found ?? throw new Xunit.Sdk.XunitException("no block above the line");
    }

    /// <summary>
    /// Level 001 is unlocked, so a plain tap at the starting point would start it. The movement
    /// before the release is what has to turn the press into a scroll.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_a_level_scrolls_the_list_and_opens_nothing()
    {
        using var s = new Screen(content.Content.Assets, GameMode.Competitive, MoonWon);
        var input = s.Host.Runtime.input;
        var star = s.Block(Ch.Star);
        // Has to be read before the drag, as the expected shift is measured from here.
        float before = star.worldBound.y;
        var from = UiLevel.HudHost.ScreenCenter(s.Item("Level 001").Q<Button>()!);

        input.InjectPointerMove(from);
        input.InjectButton(MouseButton.Left, true, from);
        s.Host.RunFrames(1);
        // Twenty steps of 15 pixels, one a frame, move the pointer 300 pixels up while the button
        // is held.
        for (int step = 1; step <= 20; step++)
        {
            input.InjectPointerMove(from - new Vector2(0, step * 15));
            s.Host.RunFrames(1);
        }
        // Releases at the point of the last step, so the release itself adds no distance.
        input.InjectButton(MouseButton.Left, false, from - new Vector2(0, 300));
        s.Host.RunFrames(2);

        // 300 pixels of the screen are 450 units of the panel
        Assert.Equal(before - 450, star.worldBound.y, 1);
        // Two separate proofs that nothing was opened: no scene change is under way, and the line
        // that a tap on a level logs is missing.
        Assert.False(s.Host.Resolve<GameSceneService>().inTransition);
        Assert.False(s.Host.LogContains("Click on level"));
        Assert.Equal(InView(s).ToString(), s.Text("PageTitle"));
    }

    [Fact]
    public void A_tap_on_a_locked_level_is_logged_and_opens_nothing_and_a_tap_on_an_open_one_starts_it()
    {
        using var s = new Screen(content.Content.Assets, GameMode.Competitive, MoonWon);
        // The level index counts from zero: Star 1 is the item "Level 004" and Star 0 is "Level
        // 003".
        string locked = Id(s.Catalog, Ch.Star, 1);
        string open = Id(s.Catalog, Ch.Star, 0);

        s.Host.Click(s.Item("Level 004").Q<Button>()!);
        // Gives a transition that was started by mistake time to show before the checks below.
        s.Host.RunFrames(30);
        Assert.True(s.Host.LogContains("Click on level " + locked));
        Assert.False(s.Host.Resolve<GameSceneService>().inTransition);
        Assert.Contains("Scenes/ChooseLevel", s.Host.LoadedScenes);

        s.Host.Click(s.Item("Level 003").Q<Button>()!);
        Assert.True(s.Host.LogContains("Click on level " + open));
        // Waits for the end of the transition as well as for the new scene, because the next line
        // expects the selection scene to be gone. The wait is limited to 600 frames.
        s.Host.RunUntil(() => s.Host.LoadedScenes.Contains("Scenes/Levels/StarLevel01") && !s.Host.Resolve<GameSceneService>().inTransition, 600, "Star's first level");
        Assert.DoesNotContain("Scenes/ChooseLevel", s.Host.LoadedScenes);
    }

    [Fact]
    public void The_help_button_slides_the_help_sheet_up_into_view_and_its_close_button_slides_it_away()
    {
        using var s = new Screen(content.Content.Assets, GameMode.Competitive, MoonWon);
        var sheet = s.Host.Find<AnimatedPanel>();
        var root = sheet.node.GetComponent<UiDocument>()!.rootVisualElement!;
        // The height of the panel, in the same units as worldBound. Y grows downwards, so a top
        // edge at or beyond this value means the sheet is entirely out of view.
        float screenBottom = s.Root.panel!.size.Y;
        Assert.False(sheet.isVisible);
        Assert.True(root.worldBound.y >= screenBottom, "hidden below the screen: " + root.worldBound);

        s.Host.Click("HelpButton");
        // Forty frames let the slide finish; the position is not checked on the way.
        s.Host.RunFrames(40);
        Assert.True(sheet.isVisible);
        // The bottom edge must be inside the screen and the top more than 300 units above the
        // screen's bottom, so a thin strip peeping in does not pass.
        Assert.True(root.worldBound.yMax <= screenBottom && root.worldBound.y < screenBottom - 300, "in view: " + root.worldBound);
        Assert.Equal("How levels and chapters open", ((TextElement)root.Q(null, "levels-help__title")!).text);

        s.Host.Click("CloseHelpButton");
        s.Host.RunFrames(40);
        Assert.False(sheet.isVisible);
        Assert.True(root.worldBound.y >= screenBottom, "hidden again: " + root.worldBound);
    }
}
