/*
 * Exercises dependency injection through LifetimeScope: the order in which a scope injects,
 * constructs and starts its objects, what it disposes, and how it reports what it cannot resolve.
 * A HeadlessHost is opened first in each test, because BuildScene and Build take their world from
 * EngineContext.Current. Both helpers add a TestScope inside a world build and set its Configuring
 * delegate before that build closes, which is when the scope configures itself. The nested types
 * write lines to a Journal from constructors, injection methods and lifecycle calls, so the tests
 * can compare the sequence as plain text.
 */
using Ostrel.Engine.Audio;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Injection;
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Storage;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.Tweening;

namespace Ostrel.Engine.Tests.Injection;

public class LifetimeScopeTests
{
    [Fact]
    public void Building_injects_components_constructs_entry_points_then_initialises_and_starts_them()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var (scope, view) = BuildScene(journal);

        Assert.True(scope.IsBuilt);
        // The order follows need before registration. View is injected first and pulls in Camera;
        // Game then pulls in Presenter, whose own injection method runs before Game's constructor
        // does. Camera() appears once because View and Presenter share the scoped instance. Both
        // entry points are initialised before either is started.
        Assert.Equal(
            [
                "View.Awake",
                "Camera()",
                "View.Inject(Journal, Camera)",
                "Presenter(Camera)",
                "Presenter.Inject(Camera)",
                "Game(Presenter, View)",
                "Tracker()",
                "Game.Initialize",
                "Tracker.Initialize",
                "Game.Start",
                "Tracker.Start",
            ],
            journal.Lines);
        Assert.Same(scope.Resolve<Presenter>(), scope.Resolve<Game>().Presenter);
        Assert.Same(view, scope.Resolve<View>());
        Assert.Same(journal, scope.Resolve<Journal>());
    }

    [Fact]
    public void The_base_scope_hands_constructors_the_run_s_own_services_and_only_those_the_run_has()
    {
        using var host = new HeadlessHost();
        var run = host.Context;
        // The delegate registers RunUser alone, so its seven constructor parameters have to come
        // from what base.Configure adds in TestScope.
        var scope = Build(b => b.Register<RunUser>(Lifetime.Scoped));

        var user = scope.Resolve<RunUser>();
        Assert.Same(run.Clock, user.Clock);
        Assert.Same(run.Timers, user.Timers);
        Assert.Same(run.UpdateFrames, user.Frames);
        Assert.Same(run.GetSystem<TweenRunner>(), user.Tweens);
        Assert.Same(run.GetSystem<InputDevices>(), user.Devices);
        Assert.Same(run.GetSystem<AudioSystem>(), user.Audio);
        Assert.Same(run.TryGetSystem<IQuietMoments>(), user.Quiet);
        Assert.Same(host, scope.Resolve<IApplicationQuit>());

        // No store installed and no writer in the run: nothing to write with, and no calendar either.
        Assert.Null(scope.Container.GetService(typeof(BackgroundFileWriter)));
        // GetService answers null for a type the container lacks, where Resolve throws, so absence
        // can be asserted directly.
        Assert.Null(scope.Container.GetService(typeof(IDateClock)));

        using var files = new BackgroundFileWriter(folder: null);
        var calendar = new FixedDateClock(new DateOnly(2027, 1, 1));
        run.SetSystem(files);
        run.SetSystem<IDateClock>(calendar);
        // A second scope is needed here: the first was configured while the run had neither the
        // writer nor the calendar.
        var next = Build(b => { });
        Assert.Same(files, next.Resolve<BackgroundFileWriter>());
        Assert.Same(calendar, next.Resolve<IDateClock>());
    }

    [Fact]
    public void Destroying_the_scope_disposes_what_it_constructed_and_nothing_it_was_given()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var (scope, view) = BuildScene(journal);
        // Drops the lines written while building, so that the later comparison sees disposal
        // alone.
        journal.Lines.Clear();

        scope.SceneObject.Destroy();
        host.Step();

        // Disposal runs in reverse order of construction: Presenter, Game and Tracker were made in
        // that order. Journal is disposable too, but it was handed in as an instance, so its flag
        // must stay false; View came in as a component and must outlive the scope.
        Assert.Equal(["Tracker.Dispose", "Game.Dispose", "Presenter.Dispose"], journal.Lines);
        Assert.False(journal.Disposed);
        Assert.False(view.IsDestroyed);
        Assert.False(scope.IsBuilt);
    }

    [Fact]
    public void Two_scopes_make_their_own_scoped_instances_and_share_a_registered_instance()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var (first, _) = BuildScene(journal);
        // Both scopes live in the same world and write to the same journal, but each gets its own
        // View and its own registrations.
        var (second, _) = BuildScene(journal);

        Assert.NotSame(first.Resolve<Game>(), second.Resolve<Game>());
        Assert.NotSame(first.Resolve<Presenter>(), second.Resolve<Presenter>());
        Assert.Same(first.Resolve<Journal>(), second.Resolve<Journal>());
        // One line per scope: two separate Game instances were started, and both wrote to the
        // shared journal.
        Assert.Equal(2, journal.Lines.Count(l => l == "Game.Start"));
    }

    [Fact]
    public void A_missing_registration_names_what_could_not_be_resolved_and_who_needed_it()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();

        var constructor = BuildFailure(b =>
        {
            // Presenter needs a Journal and a Camera. With the journal registered, Camera is the
            // one gap the message can name.
            b.RegisterInstance(journal);
            b.RegisterEntryPoint<Presenter>(Lifetime.Scoped);
        });
        Assert.Contains(typeof(Camera).FullName!, constructor, StringComparison.Ordinal);
        Assert.Contains($"constructor of {typeof(Presenter).FullName}", constructor, StringComparison.Ordinal);

        var method = BuildFailure(b =>
        {
            // The same gap, now met through an [Inject] method on a component that already exists,
            // so the message must name the type and method instead of a constructor.
            b.RegisterInstance(journal);
            b.RegisterComponent(new SceneObject("view").AddComponent<View>());
        });
        Assert.Contains(typeof(Camera).FullName!, method, StringComparison.Ordinal);
        Assert.Contains($"{typeof(View).FullName}.{nameof(View.Construct)}", method, StringComparison.Ordinal);

        // Added outside a scene build, the scope throws to the caller instead.
        var thrown = Assert.Throws<InvalidOperationException>(() => new SceneObject("direct").AddComponent<MissingCameraScope>());
        // MissingCameraScope registers no Journal either, and that is Presenter's first parameter,
        // so the message names Journal and not Camera.
        Assert.Contains(typeof(Journal).FullName!, thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_circular_dependency_is_reported_with_its_chain()
    {
        using var host = new HeadlessHost();
        var error = BuildFailure(b =>
        {
            b.Register<Chicken>(Lifetime.Scoped);
            // Egg is the entry point, so resolving starts there and the chain begins with Egg,
            // although Chicken was registered first.
            b.RegisterEntryPoint<Egg>(Lifetime.Scoped);
        });

        Assert.Contains("Egg -> Chicken -> Egg", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Transient_types_are_made_anew_for_every_request()
    {
        using var host = new HeadlessHost();
        var scope = Build(b => b.Register<Camera>(Lifetime.Transient));

        // Camera's journal parameter is optional, so it can be constructed here although no
        // Journal is registered. Asking for the Journal itself throws.
        Assert.NotSame(scope.Resolve<Camera>(), scope.Resolve<Camera>());
        Assert.Throws<InvalidOperationException>(() => scope.Resolve<Journal>());
    }

    [Fact]
    public void The_constructor_is_the_marked_one_else_the_longest_the_scope_can_satisfy()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var scope = Build(b =>
        {
            b.RegisterInstance(journal);
            b.Register<Camera>(Lifetime.Scoped);
            b.Register<Picky>(Lifetime.Transient);
            b.Register<Marked>(Lifetime.Transient);
        });

        // Picky's longest constructor needs a Presenter, which is not registered.
        Assert.Equal("journal, camera", scope.Resolve<Picky>().Chosen);
        // Marked's longer constructor could be satisfied, since Journal and Camera are both
        // registered; the attribute on the shorter one has to win over length.
        Assert.Equal("journal", scope.Resolve<Marked>().Chosen);
    }

    /// <summary>
    /// Makes a view and a scope that registers it beside the journal, a Camera, a Presenter and two
    /// entry points. The return leaves the using block, which closes the build, so callers receive
    /// a scope that has already been built.
    /// </summary>
    private static (TestScope Scope, View View) BuildScene(Journal journal)
    {
        var world = EngineContext.Current.World;
        using (world.BeginBuild())
        {
            var view = new SceneObject(world, "view").AddComponent<View>();
            // Must be set before the build closes: Awake writes to the view's own Journal
            // property, and with the default one "View.Awake" would be missing from the shared
            // list.
            view.Journal = journal;
            var scope = new SceneObject(world, "scope").AddComponent<TestScope>();
            scope.Configuring = b =>
            {
                b.RegisterInstance(journal);
                b.RegisterComponent(view);
                b.Register<Camera>(Lifetime.Scoped);
                b.Register<Presenter>(Lifetime.Scoped);
                b.RegisterEntryPoint<Game>(Lifetime.Scoped);
                b.RegisterEntryPoint<Tracker>(Lifetime.Scoped);
            };
            return (scope, view);
        }
    }

    /// <summary>
    /// Builds a scope holding the run's services plus whatever the delegate registers. A failed
    /// build does not throw from here; the caller sees it in IsBuilt and in the log.
    /// </summary>
    private static TestScope Build(Action<IScopeBuilder> configure)
    {
        var world = EngineContext.Current.World;
        // The open build holds back the scope's configuration. Outside one, AddComponent would
        // build the scope at once, while Configuring was still null.
        using (world.BeginBuild())
        {
            var scope = new SceneObject(world, "scope").AddComponent<TestScope>();
            scope.Configuring = configure;
            return scope;
        }
    }

    /// <summary>Builds a scope inside a scene build, where a failure is logged, and returns the one error logged.</summary>
    private static string BuildFailure(Action<IScopeBuilder> configure)
    {
        // Capturing starts before the build, because the error is logged as the build closes,
        // inside the call to Build.
        using var log = new LogCapture();
        var scope = Build(configure);
        Assert.False(scope.IsBuilt);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(Logging.LogLevel.Error, entry.Level);
        return entry.Message;
    }

    /// <summary>
    /// Needs no delegate, so it can be added with a bare AddComponent outside a build. It skips
    /// base.Configure and registers an entry point whose dependencies are absent.
    /// </summary>
    private sealed class MissingCameraScope : LifetimeScope
    {
        protected override void Configure(IScopeBuilder builder) => builder.RegisterEntryPoint<Presenter>(Lifetime.Scoped);
    }

    private sealed class TestScope : LifetimeScope
    {
        public Action<IScopeBuilder>? Configuring { get; set; }

        protected override void Configure(IScopeBuilder builder)
        {
            // The run's services are registered first, then the test's own. A null delegate leaves
            // just the services.
            base.Configure(builder);
            Configuring?.Invoke(builder);
        }
    }

    private sealed class RunUser(GameClock clock, FrameTimers timers, R3.FrameProvider frames, TweenRunner tweens, InputDevices devices, AudioSystem audio, IQuietMoments quiet)
    {
        public GameClock Clock { get; } = clock;

        public FrameTimers Timers { get; } = timers;

        public R3.FrameProvider Frames { get; } = frames;

        public TweenRunner Tweens { get; } = tweens;

        public InputDevices Devices { get; } = devices;

        public AudioSystem Audio { get; } = audio;

        public IQuietMoments Quiet { get; } = quiet;
    }

    /// <summary>
    /// Serves as both the record of events and the probe for ownership: Disposed turns true if a
    /// scope disposes an instance it was given.
    /// </summary>
    private sealed class Journal : IDisposable
    {
        public List<string> Lines { get; } = [];

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    private sealed class Camera
    {
        /// <summary>
        /// With a null journal nothing is recorded, which lets the transient test use Camera
        /// without registering a Journal.
        /// </summary>
        public Camera(Journal? journal = null) => journal?.Lines.Add("Camera()");
    }

    private sealed class View : Component
    {
        /// <summary>
        /// Starts with a private journal so that Awake has somewhere to write even when a test sets
        /// none.
        /// </summary>
        public Journal Journal { get; set; } = new();

        [Inject]
        public void Construct(Journal journal, Camera camera) => journal.Lines.Add($"View.Inject({journal.GetType().Name}, {camera.GetType().Name})");

        protected internal override void Awake() => Journal.Lines.Add("View.Awake");
    }

    private sealed class Presenter : IDisposable
    {
        private readonly Journal _journal;

        public Presenter(Journal journal, Camera camera)
        {
            _journal = journal;
            Camera = camera;
            journal.Lines.Add($"Presenter({camera.GetType().Name})");
        }

        public Camera Camera { get; }

        /// <summary>
        /// Shows that an object the container constructs gets method injection as well, after its
        /// constructor, which is why _journal is already set here.
        /// </summary>
        [Inject]
        public void Inject(Camera camera) => _journal.Lines.Add($"Presenter.Inject({camera.GetType().Name})");

        public void Dispose() => _journal.Lines.Add("Presenter.Dispose");
    }

    private sealed class Game : IInitializable, IStartable, IDisposable
    {
        private readonly Journal _journal;

        public Game(Journal journal, Presenter presenter, View view)
        {
            _journal = journal;
            Presenter = presenter;
            journal.Lines.Add($"Game({presenter.GetType().Name}, {view.GetType().Name})");
        }

        public Presenter Presenter { get; }

        public void Initialize() => _journal.Lines.Add("Game.Initialize");

        public void Start() => _journal.Lines.Add("Game.Start");

        public void Dispose() => _journal.Lines.Add("Game.Dispose");
    }

    /// <summary>
    /// Depends on the journal alone, so its place after Game in the expected order comes from
    /// registration order and not from a dependency.
    /// </summary>
    private sealed class Tracker : IInitializable, IStartable, IDisposable
    {
        private readonly Journal _journal;

        public Tracker(Journal journal)
        {
            _journal = journal;
            journal.Lines.Add("Tracker()");
        }

        public void Initialize() => _journal.Lines.Add("Tracker.Initialize");

        public void Start() => _journal.Lines.Add("Tracker.Start");

        public void Dispose() => _journal.Lines.Add("Tracker.Dispose");
    }

    /// <summary>
    /// Chosen spells out the parameters of the constructor that ran, for example "journal, camera"
    /// for the middle one.
    /// </summary>
    private sealed class Picky
    {
        public Picky(Journal journal) => Chosen = nameof(journal);

        public Picky(Journal journal, Camera camera) => Chosen = $"{nameof(journal)}, {nameof(camera)}";

        public Picky(Journal journal, Camera camera, Presenter presenter) => Chosen = $"{nameof(journal)}, {nameof(camera)}, {nameof(presenter)}";

        public string Chosen { get; }
    }

    private sealed class Marked
    {
        [Microsoft.Extensions.DependencyInjection.ActivatorUtilitiesConstructor]
        public Marked(Journal journal) => Chosen = nameof(journal);

        public Marked(Journal journal, Camera camera) => Chosen = $"{nameof(journal)}, {nameof(camera)}";

        public string Chosen { get; }
    }

    /// <summary>
    /// Chicken and Egg require each other in their constructors, so neither can be made first.
    /// </summary>
    private sealed class Chicken(Egg egg)
    {
        public Egg Egg { get; } = egg;
    }

    private sealed class Egg(Chicken chicken)
    {
        public Chicken Chicken { get; } = chicken;
    }
}
