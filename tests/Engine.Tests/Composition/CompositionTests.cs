/*
 * Tests dependency injection across scenes, and signal subscriptions tied to a component's life.
 * Most tests write small scene files to temporary content, start a runtime on them and load the
 * Common scene first, because its installer makes the bindings that components of the Level scene
 * rely on. The nested classes are the installers and components those scene files name, and they
 * record what was injected and when. Unloads are followed by a frame before their effects are
 * checked.
 */
using Engine.Composition;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Composition;

public class CompositionTests
{
    public sealed class Counter { public int value; }

    public interface IGreeter { string Greet(); }

    /// <summary>
    /// Notes its own start and end in a journal, so a test can see when the container creates and
    /// disposes it.
    /// </summary>
    public sealed class Greeter : IGreeter, IInitializable, IDisposable
    {
        /// <summary>
        /// AsyncLocal keeps tests that run side by side out of each other's journal. A test sets
        /// its own list before loading, and the entries land in that same list.
        /// </summary>
        public static readonly AsyncLocal<List<string>> Journal = new();
        [Inject] public Counter counter = null!;
        public string Greet() => "hello";
        /// <summary>
        /// Reads the injected counter, so it would fail if Initialize ran before injection.
        /// </summary>
        public void Initialize() => (Journal.Value ??= []).Add("init " + counter.value);
        public void Dispose() => (Journal.Value ??= []).Add("dispose");
    }

    public sealed class Marker : Component { }

    /// <summary>
    /// Takes one dependency of each kind: a plain type from the Common scene, a node by id and a
    /// component from its own scene, and an optional one that nothing binds.
    /// </summary>
    public sealed class Consumer : Component
    {
        [Inject] public IGreeter greeter = null!;
        [Inject(id = "Spawn")] public Node spawn = null!;
        /// <summary>
        /// No installer binds Uri, so this stays null; without optional the load would throw.
        /// </summary>
        [Inject(optional = true)] public Uri? missing;
        [Inject] public Marker marker = null!;
        public bool injectedBeforeAwake;
        /// <summary>
        /// Must be noted in Awake itself: once the scene has loaded, a filled field no longer tells
        /// which came first.
        /// </summary>
        protected internal override void Awake() => injectedBeforeAwake = greeter is not null;
    }

    /// <summary>Hears every string signal while it lives: one call, no unsubscription of its own.</summary>
    public sealed class Listener : Component
    {
        [Inject] private SignalBus _bus = null!;
        /// <summary>
        /// The list can still be read through the test's reference after the component's scene is
        /// unloaded.
        /// </summary>
        public readonly List<string> heard = [];
        protected internal override void Start() => _bus.Subscribe<string>(heard.Add, destroyCancellationToken);
    }

    public sealed class CommonInstallerForTest : Installer
    {
        public override void InstallBindings(Binder binder)
        {
            binder.InstallSignalBus();
            binder.DeclareSignal<string>();
            binder.DeclareSignal<int>().OptionalSubscriber();
            binder.Bind<Counter>().AsSingle();
            // One instance answers for Greeter and for its interfaces, which is also how the
            // container finds its Initialize and Dispose.
            binder.BindInterfacesAndSelfTo<Greeter>().AsSingle();
        }
    }

    public sealed class LevelInstallerForTest : Installer
    {
        public bool postResolved;
        public override void InstallBindings(Binder binder)
        {
            binder.Bind<Node>().WithId("Spawn").FromTag("Spawn").AsCached();
            // Marker sits on an inactive node in the Level scene, so the search has to include
            // inactive ones.
            binder.Bind<Marker>().FromComponentInHierarchy(includeInactive: true).AsSingle();
        }
        public override void PostResolve() => postResolved = true;
    }

    /// <summary>
    /// The type names in the JSON must match the class names above, so renaming a class means
    /// changing these strings too.
    /// </summary>
    private static TempContent Content() => new TempContent()
        .Write("Scenes/Common.scene", """{ "nodes": [ { "name": "Installer", "components": [ { "type": "CommonInstallerForTest" } ] } ] }""")
        .Write("Scenes/Level.scene", """
            { "nodes": [
              { "name": "Installer", "components": [ { "type": "LevelInstallerForTest" } ] },
              { "name": "Spawn", "tag": "Spawn" },
              { "name": "Hidden", "active": false, "components": [ { "type": "Marker" } ] },
              { "name": "User", "components": [ { "type": "Consumer" } ] }
            ] }
            """);

    [Fact]
    public void A_scene_scope_sees_the_common_bindings_and_its_own_and_ends_with_its_scene()
    {
        using var content = Content();
        using var rt = content.Runtime();
        // Set before the first load, since loading the Common scene already writes the init entry.
        Greeter.Journal.Value = [];
        rt.scenes.LoadScene("Scenes/Common");
        // The greeter is created with its scene, before anything has asked for it.
        Assert.Equal(["init 0"], Greeter.Journal.Value);

        var level = rt.scenes.LoadScene("Scenes/Level");
        var consumer = level.FindComponent<Consumer>()!;
        Assert.True(consumer.injectedBeforeAwake);
        Assert.Equal("hello", consumer.greeter.Greet());
        Assert.Equal("Spawn", consumer.spawn.name);
        Assert.Null(consumer.missing);
        // The lookup needs includeInactive as well, or it would not find the hidden marker.
        Assert.Same(level.FindComponent<Marker>(includeInactive: true), consumer.marker);
        Assert.True(level.FindComponent<LevelInstallerForTest>()!.postResolved);

        var common = rt.Module<CompositionModule>().common!;
        Assert.Same(common.Resolve<IGreeter>(), common.Resolve<Greeter>());
        rt.scenes.UnloadSceneAsync("Scenes/Level");
        rt.RunFrame();
        // Still one entry: the Level scene used the Common scene's greeter, so it neither made a
        // second one nor disposed this one on leaving.
        Assert.Equal(["init 0"], Greeter.Journal.Value);
        rt.scenes.UnloadSceneAsync("Scenes/Common");
        rt.RunFrame();
        Assert.Equal(["init 0", "dispose"], Greeter.Journal.Value);
    }

    /// <summary>
    /// There is no installer here, so nothing is bound. The message has to name both the missing
    /// type and the field that asked for it.
    /// </summary>
    [Fact]
    public void A_required_dependency_that_is_missing_names_what_is_missing()
    {
        using var content = new TempContent()
            .Write("Scenes/Common.scene", """{ "nodes": [ { "name": "User", "components": [ { "type": "Consumer" } ] } ] }""");
        using var rt = content.Runtime();
        var e = Assert.Throws<InjectionException>(() => rt.scenes.LoadScene("Scenes/Common"));
        Assert.Contains("IGreeter", e.Message);
        Assert.Contains("Consumer.greeter", e.Message);
    }

    [Fact]
    public void A_subscription_tied_to_a_component_ends_when_the_component_goes()
    {
        using var content = new TempContent()
            .Write("Scenes/Common.scene", """{ "nodes": [ { "name": "Installer", "components": [ { "type": "CommonInstallerForTest" } ] } ] }""")
            .Write("Scenes/Level.scene", """{ "nodes": [ { "name": "Ear", "components": [ { "type": "Listener" } ] } ] }""");
        using var rt = content.Runtime();
        rt.scenes.LoadScene("Scenes/Common");
        var bus = rt.Module<CompositionModule>().signalBus!;
        var listener = rt.scenes.LoadScene("Scenes/Level").FindComponent<Listener>()!;
        // Listener subscribes in Start, so a frame has to run before the first signal is fired.
        rt.RunFrame();
        bus.Fire("while alive");
        Assert.Equal(1, bus.SubscriberCount<string>());

        rt.scenes.UnloadSceneAsync("Scenes/Level");
        rt.RunFrame();
        bus.Fire("after");

        // The count below shows that the subscription itself is gone, not merely that its handler
        // stayed quiet.
        Assert.Equal(["while alive"], listener.heard);
        Assert.Equal(0, bus.SubscriberCount<string>());
    }

    /// <summary>
    /// Covers both overloads, the handler that takes the signal and the one without arguments.
    /// </summary>
    [Fact]
    public void A_subscription_asked_with_an_ended_token_is_not_made()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<string>().OptionalSubscriber();
        bus.Subscribe<string>(_ => { }, new CancellationToken(canceled: true));
        bus.Subscribe<string>(() => { }, new CancellationToken(canceled: true));
        Assert.Equal(0, bus.SubscriberCount<string>());
    }
}
