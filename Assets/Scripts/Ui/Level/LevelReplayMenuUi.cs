/*
 * Drives the replay controls in the parent's document. Button clicks go out to the presenter,
 * while the state of the replay comes back through the pause methods and
 * UpdateReplayMenuSpeedLabel, which set classes and texts on the menu element. Clicking a button
 * therefore changes nothing here by itself.
 */
using System.Globalization;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui.Level;

/// <summary>The replay controls shown after a win: rewind, play/pause and fast-forward, with the replay speed.</summary>
public sealed class LevelReplayMenuUi : ChildLevelUi
{
    private const string _replayMenuVisibleClass = "replay-menu-container--visible";
    private const string _pauseClass = "pause";
    private const string _forwardClass = "forward";
    private const string _rewindClass = "rewind";
    private const string _speedForwardClass = "speed-forward";
    private const string _speedRewindClass = "speed-rewind";

    // "x0" to "x9" made once; the recorder's speeds stay in that range
    private static readonly string[] _speedLabels = BuildSpeedLabels(10);

    private VisualElement? _replayMenu;

    private VisualElement replayMenu => Element("ReplayMenu", ref _replayMenu);

    /// <summary>
    /// Each call adds the click handlers again, so it must run once per document; twice would
    /// toggle play and pause back at one click.
    /// </summary>
    public override void Init()
    {
        replayMenu.Q<Button>("Rewind")!.clicked += () => presenter.ReplayRewind();
        replayMenu.Q<Button>("Play")!.clicked += () => presenter.ReplayTogglePlay();
        replayMenu.Q<Button>("Forward")!.clicked += () => presenter.ReplayFastForward();
        // Gives the menu a direction before the first speed update arrives.
        replayMenu.AddToClassList(_forwardClass);
    }

    public void Show() => replayMenu.AddToClassList(_replayMenuVisibleClass);

    public override void ResetUi() => replayMenu.RemoveFromClassList(_replayMenuVisibleClass);

    public override void ForgetElements() => _replayMenu = null;

    public void ReplayStartPause() => replayMenu.AddToClassList(_pauseClass);

    public void ReplayEndPause() => replayMenu.RemoveFromClassList(_pauseClass);

    /// <summary>Every text of the menu reads "x" and the rounded speed; the classes say the direction and whether it moves.</summary>
    public void UpdateReplayMenuSpeedLabel(int direction, float speed)
    {
        // Halves go to the even neighbour: 2.5 shows as "x2" and 3.5 as "x4".
        int n = (int)MathF.Round(speed, MidpointRounding.ToEven);
        string label = SpeedLabel(n);
        foreach (var text in replayMenu.Query<TextElement>()) text.text = label;

        // Both classes go first, so that one direction remains; direction 0 counts as forward.
        replayMenu.RemoveFromClassList(_forwardClass);
        replayMenu.RemoveFromClassList(_rewindClass);
        replayMenu.AddToClassList(direction < 0 ? _rewindClass : _forwardClass);

        replayMenu.RemoveFromClassList(_speedForwardClass);
        replayMenu.RemoveFromClassList(_speedRewindClass);
        // Tests the rounded speed, so 0.4 reads "x0" and gets no speed class, in agreement with
        // the label.
        if (n != 0 && direction != 0) replayMenu.AddToClassList(direction < 0 ? _speedRewindClass : _speedForwardClass);
    }

    /// <summary>
    /// Values outside the prepared labels, negative ones included, still get a correct text, but a
    /// new string is made at each call.
    /// </summary>
    public static string SpeedLabel(int n) =>
        n >= 0 && n < _speedLabels.Length ? _speedLabels[n] : "x" + n.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildSpeedLabels(int count)
    {
        var labels = new string[count];
        for (int i = 0; i < count; i++) labels[i] = "x" + i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }
}
