/*
 * Checks that clicks land on the UI element under the pointer at the moment of each press and
 * release, not where the pointer is when the frame runs. Both tests load a menu with two buttons
 * from temporary content, run one frame, then feed several pointer actions into a single frame and
 * count the clicked callbacks. The theory feeds SetButton and SetPointer from a loop callback in
 * the input phase, as a window would; the other test uses the injection calls.
 */
using System.Numerics;
using Engine.Input;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Input;

/// <summary>Presses and releases reach the UI in the order they came, at the pointer positions they came with.</summary>
public class UiClickInputTests
{
    private const string Menu = """
        <UiDocument>
          <Style src="Menu.uss" />
          <Button name="Start" class="menu-button" text="Start" />
          <Button name="Quit" class="menu-button quit" text="Quit" />
        </UiDocument>
        """;

    /// <summary>
    /// The later rule moves only the top of Quit, so both buttons share x 100 to 300, with Start at
    /// y 100 to 150 and Quit at y 200 to 250.
    /// </summary>
    private const string Css = ".menu-button { position: absolute; left: 100px; top: 100px; width: 200px; height: 50px; } .quit { top: 200px; }";

    /// <summary>
    /// Start and Quit are each hit well inside their bounds, and Away lies outside both.
    /// </summary>
    private static readonly Vector2 OnStart = new(150, 120);
    private static readonly Vector2 OnQuit = new(150, 220);
    private static readonly Vector2 Away = new(600, 500);

    [Theory]
    // what the window reported between two frames -> clicks on Start and on Quit, that frame
    [InlineData("press Start, release Start", 1, 0)]
    [InlineData("press Start, release Start, move Away", 1, 0)]
    [InlineData("press Start, release Start, press Start, release Start, press Start, release Start", 3, 0)]
    [InlineData("press Start, release Start, press Quit, release Quit", 1, 1)]
    [InlineData("press Start, release Quit", 0, 0)]
    [InlineData("move Away, press Quit, release Quit, move Start", 0, 1)]
    public void What_came_between_two_frames_clicks_where_it_happened(string script, int startClicks, int quitClicks)
    {
        using var content = new TempContent();
        content.Write("Ui/Menu.uxml", Menu).Write("Ui/Menu.uss", Css);
        using var rt = content.Runtime(composition: false);
        rt.AddModule(new UiModule());
        var document = rt.scenes.CreateNode("Menu").AddComponent<UiDocument>();
        document.documentPath = "Ui/Menu";
        var clicks = new List<string>();
        document.rootVisualElement!.Q<Button>("Start")!.clicked += () => clicks.Add("Start");
        document.rootVisualElement!.Q<Button>("Quit")!.clicked += () => clicks.Add("Quit");
        // a window backend that writes the script in one input phase, as the window reports it
        var pending = new Queue<string>();
        rt.loop.Register(Engine.Core.FramePhase.Input, () =>
        {
            // Empties the whole queue in one call, so every step of the script falls into the same
            // frame.
            while (pending.TryDequeue(out string? step))
            {
                var at = step.Split(' ')[1] switch { "Start" => OnStart, "Quit" => OnQuit, _ => Away };
                if (step.StartsWith("move", StringComparison.Ordinal)) rt.input.SetPointer(at);
                else rt.input.SetButton(MouseButton.Left, step.StartsWith("press", StringComparison.Ordinal), at);
            }
        }, order: -900);
        // Runs with an empty queue, so the document has been through a frame before the first
        // press arrives.
        rt.RunFrame();

        foreach (string step in script.Split(", ")) pending.Enqueue(step);
        rt.RunFrame();

        Assert.Equal(startClicks, clicks.Count(c => c == "Start"));
        Assert.Equal(quitClicks, clicks.Count(c => c == "Quit"));
        // Two more frames without input must add nothing, which catches a click delivered late or
        // twice.
        rt.RunFrames(2);
        Assert.Equal(startClicks + quitClicks, clicks.Count);
    }

    [Fact]
    public void Injected_clicks_in_one_frame_each_click()
    {
        using var content = new TempContent();
        content.Write("Ui/Menu.uxml", Menu).Write("Ui/Menu.uss", Css);
        using var rt = content.Runtime(composition: false);
        rt.AddModule(new UiModule());
        var document = rt.scenes.CreateNode("Menu").AddComponent<UiDocument>();
        document.documentPath = "Ui/Menu";
        int clicks = 0;
        document.rootVisualElement!.Q<Button>("Start")!.clicked += () => clicks++;
        rt.RunFrame();

        for (int i = 0; i < 5; i++) rt.input.InjectClick(MouseButton.Left, OnStart);
        // The pointer ends away from the button in the same frame, so the five clicks count only
        // if each keeps its own position.
        rt.input.InjectPointerMove(Away);
        rt.RunFrame();

        Assert.Equal(5, clicks);
    }
}
