/*
 * Checks what reaches the bot's record when a trigger is tapped or a ball is launched, and what
 * replaying that input does to the object. The tests boot a BotHost, build a node with its GUID,
 * the played component and its recordable, then act through Host.Invoke. Tests that count records
 * choose a level and call StartRecord after the setup and before the input, so the record holds
 * only what the test did.
 */
using System.Numerics;
using System.Reflection;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Ball;
using Game.Bot;
using Game.Puzzle;

namespace Game.Tests.Bot;

/// <summary>What the launcher's and the triggers' recordables note, and what their replay does.</summary>
public class RecordableTests
{
    /// <summary>
    /// Writes a private instance field by name, as the tests have no scene data to fill it.
    /// GetField does not return private fields of a base class, so the field must be declared by
    /// the target's own type; a wrong name throws instead of leaving the field unset.
    /// </summary>
    private static void Set(object target, string field, object? value) =>
        (target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance) ?? throw new MissingFieldException(field)).SetValue(target, value);

    /// <summary>
    /// A component added by hand is injected here from the host's common container, so the host
    /// must have booted first.
    /// </summary>
    private static T Injected<T>(BotHost b, Node node) where T : Component, new()
    {
        var c = node.AddComponent<T>();
        b.Host.Composition.common!.Inject(c);
        return c;
    }

    private static Node NewNode(BotHost b, string name)
    {
        var node = b.Host.Runtime.scenes.CreateNode(name, b.Host.Runtime.scenes.GetSceneByPath(Support.GameHost.CommonScene)!);
        node.AddComponent<GUID>().GenerateGUID();
        return node;
    }

    /// <summary>
    /// Both components get their private fields before the one frame runs, so whatever they do on
    /// that frame already sees the mode and the trigger.
    /// </summary>
    private static (Trigger trigger, TriggerRecordable recordable) TriggerNode(BotHost b, Trigger.Mode mode)
    {
        var node = NewNode(b, "Trigger " + mode);
        var trigger = Injected<Trigger>(b, node);
        Set(trigger, "_mode", mode);
        var recordable = Injected<TriggerRecordable>(b, node);
        Set(recordable, "_trigger", trigger);
        b.RunFrames(1);
        return (trigger, recordable);
    }

    /// <summary>
    /// Only the pair of Click mode and User input gives one record. A replayed tap must give none,
    /// or replaying while recording would note the input twice.
    /// </summary>
    [Theory]
    [InlineData(Trigger.Mode.Click, Trigger.InputType.User, true)]
    [InlineData(Trigger.Mode.Click, Trigger.InputType.Replay, false)]
    [InlineData(Trigger.Mode.Click, Trigger.InputType.Collision, false)]
    [InlineData(Trigger.Mode.Collide, Trigger.InputType.User, false)]
    public void Only_a_tap_on_a_tap_trigger_is_recorded(Trigger.Mode mode, Trigger.InputType input, bool recorded)
    {
        using var b = BotHost.Boot();
        b.Session.SetCurrentLevelFromSceneName("MoonLevel01");
        var (trigger, _) = TriggerNode(b, mode);
        b.Host.Invoke(b.Bot.StartRecord);

        b.Host.Invoke(() => trigger.TriggerClick(input));

        Assert.Equal(recorded ? 1 : 0, b.Bot.currentRecord.records.Count);
    }

    [Fact]
    public void The_ball_entering_a_collide_trigger_is_not_recorded()
    {
        using var b = BotHost.Boot();
        b.Session.SetCurrentLevelFromSceneName("MoonLevel01");
        var (trigger, _) = TriggerNode(b, Trigger.Mode.Collide);
        // The counter proves that the trigger did react, so the empty record below cannot come
        // from a collision that was ignored.
        var fired = 0;
        trigger.triggered += (_, _) => fired++;
        var ball = b.Host.Runtime.scenes.CreateNode("Ball", trigger.node.scene);
        ball.tag = "Ball";
        var collider = ball.AddComponent<SphereCollider>();
        b.Host.Invoke(b.Bot.StartRecord);

        // The callback is called directly with the tagged ball's collider, so no physics step or
        // overlap is needed.
        b.Host.Invoke(() => trigger.OnTriggerEnter(collider));

        Assert.Equal(1, fired);
        Assert.Empty(b.Bot.currentRecord.records);
    }

    [Fact]
    public void A_replayed_tap_taps_the_trigger_again_as_the_bot()
    {
        using var b = BotHost.Boot();
        var (trigger, recordable) = TriggerNode(b, Trigger.Mode.Click);
        var inputs = new List<Trigger.InputType>();
        trigger.triggered += (_, e) => inputs.Add(e.inputType);

        // The input type given to Replay must come out of the trigger's event unchanged, and once
        // only.
        b.Host.Invoke(() => recordable.Replay(Trigger.InputType.BotReplay));

        Assert.Equal([Trigger.InputType.BotReplay], inputs);
    }

    [Fact]
    public void A_trigger_recordable_without_its_trigger_fails_the_editor_check()
    {
        using var b = BotHost.Boot();
        // The trigger field is left unset on purpose; Validate must return false and add its
        // message to the list.
        var recordable = Injected<TriggerRecordable>(b, NewNode(b, "Lonely"));
        var result = new List<string>();
        Assert.False(recordable.Validate(result));
        Assert.Equal([TriggerRecordable.MessageNoTrigger], result);
    }

    [Fact]
    public void Every_launch_is_recorded_and_its_replay_launches_the_ball_as_a_tap()
    {
        using var b = BotHost.Boot();
        b.Session.SetCurrentLevelFromSceneName("MoonLevel01");
        var node = NewNode(b, "Ball");
        node.AddComponent<SphereCollider>();
        var body = node.AddComponent<Rigidbody>();
        // Without gravity, the velocity checked at the end comes from the launch alone.
        body.useGravity = false;
        var launcher = Injected<BallImpulse>(b, node);
        launcher.speed = 3f;
        var recordable = Injected<BallImpulseRecordable>(b, node);
        Set(recordable, "_ball", launcher);
        b.RunFrames(1);
        b.Host.Invoke(b.Bot.StartRecord);

        b.Host.Invoke(() => launcher.UserThrowBall(isClick: true));
        b.Host.Invoke(() => launcher.UserThrowBall(isClick: false));
        // Launches with isClick true and false are both noted, in two records with the same target
        // id.
        Assert.Equal([recordable.GetId(), recordable.GetId()], b.Bot.currentRecord.records.Select(r => r.target));

        // The two launches above left the body moving. From zero, a replay at speed 3 must give
        // exactly (3, 0, 0), which shows that it launched the ball itself.
        body.velocity = Vector3.Zero;
        b.Host.Invoke(() => recordable.Replay(Trigger.InputType.BotReplay));
        Assert.Equal(new Vector3(3, 0, 0), body.velocity);
    }
}
