/*
 * Checks the copy constructors of two reaction signals, which take every value from the original
 * except the replay flag, and the name that the button click signal gives to listeners.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Booster;
using Game.Puzzle;
using Game.Ui;
using Kestrelworks.Common;

namespace Game.Tests.Installers;

public class SignalTests
{
    public sealed class Bumper : Component
    {
    }

    [Fact]
    public void A_copied_trigger_reaction_keeps_everything_but_the_replay_flag()
    {
        // The runtime is here only to create a node, which the event needs as its sender.
        using var rt = new Engine.Hosting.EngineRuntime(new Engine.Hosting.EngineOptions { contentDirectory = Support.TempAssets.RealAssetsDirectory, dataDirectory = Path.GetTempPath() });
        var block = rt.scenes.CreateNode("block");
        var original = new TriggerReactEvent(block, TriggerReactEvent.Type.ActionComplete, TriggerReactEvent.SubType.SlowRotate, Trigger.InputType.BotReplay, 42);
        // The flag was not passed, so it starts false and the copy's true can come only from the
        // argument.
        Assert.False(original.isReplay);

        var copy = new TriggerReactEvent(original, isReplay: true);

        Assert.Same(block, copy.sender);
        Assert.Equal((TriggerReactEvent.Type.ActionComplete, TriggerReactEvent.SubType.SlowRotate), (copy.type, copy.subType));
        Assert.Equal((Trigger.InputType.BotReplay, 42, true), (copy.inputType, copy.actionId, copy.isReplay));
    }

    [Fact]
    public void A_copied_booster_reaction_keeps_sender_type_and_sub_type()
    {
        var bumper = new Bumper();
        // The flag goes the other way here, from true to false, which shows that the argument
        // replaces the original's flag and is not merely combined with it.
        var original = new BoosterReactEvent(bumper, BoosterReactEvent.Type.PortalGate, BoosterReactEvent.SubType.EndTeleportation, isReplay: true);
        var copy = new BoosterReactEvent(original, isReplay: false);

        Assert.Same(bumper, copy.sender);
        Assert.Equal((BoosterReactEvent.Type.PortalGate, BoosterReactEvent.SubType.EndTeleportation, false), (copy.type, copy.subType, copy.isReplay));
    }

    [Fact]
    public void The_button_click_signal_is_named_for_the_listeners_that_know_only_names()
    {
        // Read through the interface, as a listener without the concrete type would; the name is
        // the type's without its "Event" ending.
        IEventWithName signal = new ClickButtonUiEvent();
        Assert.Equal("ClickButtonUi", signal.GetName());
    }
}
