using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Core;

/// <summary>
/// One running engine: its scenes, objects, time, routines and services. A host owns one world and calls
/// <see cref="RunFrame"/> once per frame. The phases of a frame, in order:
/// <list type="number">
/// <item>time advances by the host's delta;</item>
/// <item>the main-thread queue is drained (asset and request completions);</item>
/// <item>pending scene loads and unloads from earlier frames are carried out;</item>
/// <item>components not yet started are started;</item>
/// <item>fixed physics steps (50 per second), each followed by the routines waiting for one;</item>
/// <item>systems' early update (pointer routing), then every component's update;</item>
/// <item>routines waiting a frame, seconds or a condition resume;</item>
/// <item>every component's late update, then systems' late update (layout);</item>
/// <item>drawing, when the host renders;</item>
/// <item>routines waiting for the end of the frame resume;</item>
/// <item>objects and components destroyed during the frame are destroyed.</item>
/// </list>
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<Component> _components = [];
    private readonly HashSet<Component> _unregistered = [];
    private readonly List<object> _destroyQueue = [];
    private bool _collectAtRest;
    private readonly List<IWorldSystem> _systems = [];
    private Component[] _snapshot = [];
    private IWorldSystem[]? _systemsSnapshot;

    public World(Logger? logger = null, bool deterministic = true)
    {
        Logger = logger ?? new Logger();
        MainThread = new MainThreadQueue();
        Background = deterministic ? new InlineWork(MainThread) : new ThreadPoolWork(MainThread);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        MakeCurrent();
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread");

    public static World? CurrentOrNull => _current;

    public Logger Logger { get; }

    public Time Time { get; } = new();

    public SceneManager Scenes { get; }

    public MainThreadQueue MainThread { get; }

    public IBackgroundWork Background { get; set; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>The slots of the app's per-type singletons, kept per world so two worlds never share services.</summary>
    public Dictionary<Type, object> Singletons { get; } = [];

    public Input.InputState Input { get; } = new();

    /// <summary>Where animations, caret blinks and the like say they move, so an idle window can stop drawing.</summary>
    public Motion Motion { get; } = new();

    /// <summary>The window's drawable size in pixels, set by the host each frame.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1280, 800);

    public IReadOnlyList<IWorldSystem> Systems => _systems;

    internal RoutineRunner Routines { get; }

    public int LiveComponentCount
    {
        get
        {
            RemoveUnregistered();
            return _components.Count;
        }
    }

    public int RunningRoutineCount => Routines.Count;

    public void MakeCurrent()
    {
        _current = this;
        Log.Use(Logger);
    }

    public void AddSystem(IWorldSystem system)
    {
        _systems.Add(system);
        _systemsSnapshot = null;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var system in _systems)
        {
            if (system is T found)
            {
                return found;
            }
        }

        return null;
    }

    public void DontDestroyOnLoad(GameObject obj) => Scenes.DontDestroyOnLoad(obj);

    public void RunFrame(float deltaSeconds, IRenderer? renderer = null)
    {
        MakeCurrent();
        Time.DeltaTime = deltaSeconds;
        Time.TimeSinceStart += deltaSeconds;
        Time.FrameCount++;

        MainThread.Drain();
        Scenes.ProcessPending();
        StartPending();
        RunPhysicsSteps(deltaSeconds);

        foreach (var system in SystemsSnapshot())
        {
            try
            {
                system.EarlyUpdate(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        ForEachActive(FrameMoments.Update, static c => c.OnUpdate());
        Routines.ResumeFramePhase();
        ForEachActive(FrameMoments.LateUpdate, static c => c.OnLateUpdate());
        foreach (var system in SystemsSnapshot())
        {
            try
            {
                system.LateUpdate(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (renderer is not null)
        {
            foreach (var system in SystemsSnapshot())
            {
                try
                {
                    system.Render(this, renderer);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        Routines.ResumeEndOfFramePhase();
        ProcessDestroyQueue();
    }

    /// <summary>
    /// Asks for the garbage collector to run the next time the window rests. Data made to last the run (a
    /// library's book records) then reaches the oldest generation while nothing is drawn, instead of being
    /// copied there by the next two collections, in whatever frames they fall (some 15–25 ms each for the
    /// records of 10,000 books).
    /// </summary>
    public void CollectGarbageAtRest() => _collectAtRest = true;

    /// <summary>Whether a collection was asked for since the last call.</summary>
    internal bool TakeCollectionRequest()
    {
        var asked = _collectAtRest;
        _collectAtRest = false;
        return asked;
    }

    /// <summary>
    /// Asked by the host after a frame: whether anything will change without new input (an animation or tween
    /// running, a routine waiting a frame or a condition, work on the main-thread queue, a scene operation
    /// pending, objects created or destroyed), and if not, how long until a timed wake-up. Work still running
    /// in the background is no reason to draw: nothing on screen changes until it posts its completion, and
    /// the post wakes a resting window at once, so a picture being decoded is shown the moment it is ready
    /// instead of at the next tick of the frame rate. Clears what was reported through <see cref="Motion"/>
    /// for the next frame.
    /// </summary>
    public Rest TakeRest()
    {
        Routines.AddMotion(Motion);
        var (moving, wakeAt) = Motion.Take();
        if (moving || MainThread.Pending > 0 || Scenes.HasPendingOperations)
        {
            return Rest.Move;
        }

        return new Rest(false, double.IsPositiveInfinity(wakeAt) ? null : Math.Max(0, wakeAt - Time.TimeSinceStart));
    }

    public void Dispose()
    {
        foreach (var scene in Scenes.AllScenes().ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                root.DestroyNow();
            }
        }

        foreach (var service in Services.All.OfType<IDisposable>().ToArray())
        {
            service.Dispose();
        }

        if (_current == this)
        {
            _current = null;
            Log.Use(null);
        }
    }

    internal void Register(Component component)
    {
        _components.Add(component);
        Motion.KeepMoving();
    }

    // Taken out of the list all at once before it is next read: one by one, destroying a large subtree would
    // shift the whole list for each of its components.
    internal void Unregister(Component component) => _unregistered.Add(component);

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    private void RunPhysicsSteps(float deltaSeconds)
    {
        Time.PhysicsAccumulator += deltaSeconds;
        var steps = 0;
        while (Time.PhysicsAccumulator >= Time.KFixedDeltaTime - 1e-6)
        {
            if (steps == Time.KMaxPhysicsStepsPerFrame)
            {
                Time.PhysicsAccumulator = 0;
                break;
            }

            Time.PhysicsAccumulator -= Time.KFixedDeltaTime;
            Time.PhysicsStepCount++;
            steps++;
            ForEachActive(FrameMoments.PhysicsStep, static c => c.OnPhysicsStep());
            Routines.ResumePhysicsPhase();
        }
    }

    private void StartPending()
    {
        foreach (var c in TakeSnapshot())
        {
            if (!c.IsStarted && c.IsCreated && !c.IsDestroyPending && c.IsActiveAndEnabled)
            {
                c.CallStarted();
            }
        }
    }

    /// <summary>Calls a per-frame moment on each started, active component whose type overrides it.</summary>
    private void ForEachActive(FrameMoments which, Action<Component> moment)
    {
        foreach (var c in TakeSnapshot())
        {
            if ((c.Overridden & which) == 0 || !c.IsStarted || c.IsDestroyPending || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                moment(c);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>The systems as a copy made when the set last changed, so a system added mid-frame joins next frame.</summary>
    private IWorldSystem[] SystemsSnapshot() => _systemsSnapshot ??= [.. _systems];

    private void RemoveUnregistered()
    {
        if (_unregistered.Count > 0)
        {
            _components.RemoveAll(_unregistered.Contains);
            _unregistered.Clear();
        }
    }

    private ReadOnlySpan<Component> TakeSnapshot()
    {
        RemoveUnregistered();
        if (_snapshot.Length < _components.Count)
        {
            _snapshot = new Component[_components.Count * 2];
        }

        var count = _components.Count;
        _components.CopyTo(_snapshot);
        return new ReadOnlySpan<Component>(_snapshot, 0, count);
    }

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count > 0)
        {
            Motion.KeepMoving();
        }

        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject obj:
                    obj.DestroyNow();
                    break;
                case Component c when !c.IsDestroyed:
                    c.DestroyNow();
                    c.GameObject.RemoveComponent(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }
}
