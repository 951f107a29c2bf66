using System.Collections;
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input.Gestures;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;

namespace Larkspire.Reading;

/// <summary>
/// Zoom and move the open book: a double tap zooms in or back out with a short animation, a pinch (or the
/// wheel with Ctrl, or + and −) scales it between the minimum and maximum sizes, a one-finger drag moves a
/// zoomed book within bounds that depend on the page shown, and a device turn (or the 0 key) puts it back.
/// <para>
/// Everything it registers with the gesture system belongs to it and goes with the reading scene. Taps on
/// the buttons stay the buttons' own, so a double tap on Next turns two pages and zooms nothing. A zoom
/// animation under way is stopped before a new one starts or the book is put back, so the size always agrees
/// with <see cref="ZoomActivated"/>. The drag bounds follow the zoom actually shown (current scale over initial
/// scale). A turn puts back only the scale and place: the reading layout owns the book's anchors in each
/// orientation.
/// </para>
/// </summary>
public sealed class BookSceneGestures : Component
{
    public GameObject? Book;
    public bool ZoomActivated;

    /// <summary>Points where a double tap is meant for something else (a word to hear) and does not zoom.</summary>
    public Func<System.Numerics.Vector2, bool>? ZoomBlockedAt;
    public float LeftBoundBuffer;
    public float RightBoundBuffer;
    public List<GameObject> ObjectsToBePassedThrough = [];
    public float DoubleTapScaleValue = 1.0f;
    public float MinimumBookSizeScaleValue = 0.1f;
    public float MaximumBookSizeScaleValue = 1.0f;
    public float LerpSpeed = 0.01f;
    public Vector2 AnchorMin;
    public Vector2 AnchorMax;
    public Vector2 Pivot;
    public Vector2 AnchoredPosition;
    public float currentScaleFactor = 1.0f;

    private const float KVerticalBuffer = 100;
    private const double KPassThroughDelaySeconds = 1;

    private Vector2 initialBookSize;
    private Vector2 doubleTappedBookSize;
    private Vector2 minimumBookSize;
    private Vector2 maximumBookSize;
    private Vector2 initialPosition;
    private BookScene? _bookScene;
    private ScreenOrientationManager? _orientation;
    private GestureSystem? _gestures;
    private Routine? _zoom;

    /// <summary>The book's scale when the scene started.</summary>
    public Vector2 InitialBookSize => initialBookSize;

    /// <summary>Whether a double-tap zoom is animating.</summary>
    public bool IsZooming => _zoom is { IsRunning: true };

    public TapGestureRecognizer? DoubleTap { get; private set; }

    public PanGestureRecognizer? Pan { get; private set; }

    public ScaleGestureRecognizer? Scale { get; private set; }

    protected override void OnStarted()
    {
        _orientation = ScreenOrientationManager.Instance;
        if (_orientation is not null)
        {
            _orientation.OnScreenOrientationChanged += OnOrientationChanged;
        }

        SaveInitialPosition();
        doubleTappedBookSize = initialBookSize * DoubleTapScaleValue;
        minimumBookSize = initialBookSize * MinimumBookSizeScaleValue;
        maximumBookSize = initialBookSize * MaximumBookSizeScaleValue;

        _bookScene = World.Scenes.FindObjectOfType<BookScene>();
        if (_bookScene is not null)
        {
            _bookScene.bookPageChanged += ChangePageBoundBuffers;
        }

        _gestures = World.GetSystem<GestureSystem>();
        if (_gestures is not null)
        {
            RegisterRecognizers(_gestures);
            _gestures.SetCaptureRule(this, CaptureGestureHandler);
        }

        StartRoutine(BuildPassThroughListLater());
        var q = QuarterScreen();
        LeftBoundBuffer = -q;
        RightBoundBuffer = q;
    }

    protected override void OnDestroyed()
    {
        if (_orientation is not null)
        {
            _orientation.OnScreenOrientationChanged -= OnOrientationChanged;
        }

        if (_bookScene is not null)
        {
            _bookScene.bookPageChanged -= ChangePageBoundBuffers;
        }

        _gestures?.Remove(this);
    }

    public void SaveInitialPosition()
    {
        if (Book is null)
        {
            return;
        }

        var rect = Book.Transform;
        initialBookSize = rect.LocalScale;
        initialPosition = Vector2.Zero;
        AnchorMax = rect.AnchorMax;
        AnchorMin = rect.AnchorMin;
        Pivot = rect.Pivot;
        AnchoredPosition = rect.AnchoredPosition;
    }

    public void ChangePageBoundBuffers(int page)
    {
        var q = QuarterScreen();
        LeftBoundBuffer = -q;
        RightBoundBuffer = page == 0 || page == _bookScene?.GetCurrentPageLimit() ? q : -q;
    }

    /// <summary>Makes a new list of every object with a button and hands it over as the pass-through list.</summary>
    public void BuildPassThroughList()
    {
        ObjectsToBePassedThrough = World.Scenes.FindObjectsOfType<Button>().Select(b => b.GameObject).ToList();
        _gestures?.SetPassThrough(this, ObjectsToBePassedThrough);
    }

    /// <summary>Objects named "PassThrough…" let gestures on to the recognizers, "NoPass…" keep them; others have no say.</summary>
    public static bool? CaptureGestureHandler(GameObject touched)
    {
        if (touched.Name.StartsWith("PassThrough", StringComparison.Ordinal))
        {
            return false;
        }

        return touched.Name.StartsWith("NoPass", StringComparison.Ordinal) ? true : null;
    }

    public void ResetToInitialPosition()
    {
        StopZoom();
        ZoomActivated = false;
        if (Book is not { IsAlive: true } book)
        {
            return;
        }

        book.Transform.AnchoredPosition = AnchoredPosition + initialPosition;
        book.Transform.LocalScale = initialBookSize;
        currentScaleFactor = 1;
    }

    private void RegisterRecognizers(GestureSystem gestures)
    {
        var tripleTap = new TapGestureRecognizer { NumberOfTapsRequired = 3 };
        DoubleTap = new TapGestureRecognizer { NumberOfTapsRequired = 2 };
        DoubleTap.RequireFailureOf(tripleTap);
        DoubleTap.StateChanged += DoubleTapGestureCallback;
        var tap = new TapGestureRecognizer();
        tap.RequireFailureOf(DoubleTap);
        var swipe = new SwipeGestureRecognizer { Direction = SwipeDirection.Any, DirectionThreshold = 1 };
        Pan = new PanGestureRecognizer { MinimumNumberOfTouches = 1 };
        Pan.StateChanged += PanGestureCallback;
        Scale = new ScaleGestureRecognizer();
        Scale.StateChanged += ScaleGestureCallback;
        Scale.ResetRequested += _ => ResetToInitialPosition();
        var rotate = new RotateGestureRecognizer();
        var longPress = new LongPressGestureRecognizer { MaximumNumberOfTouches = 1 };

        foreach (var recognizer in new GestureRecognizer[] { tripleTap, DoubleTap, tap, swipe, Pan, Scale, rotate, longPress })
        {
            gestures.Add(this, recognizer);
        }

        Pan.AllowSimultaneous(Scale);
        Pan.AllowSimultaneous(rotate);
        Scale.AllowSimultaneous(rotate);
    }

    private IEnumerator BuildPassThroughListLater()
    {
        yield return new WaitForSeconds((float)KPassThroughDelaySeconds);
        BuildPassThroughList();
    }

    /// <summary>Puts the book back, and measures the drag bounds on the turned screen's width.</summary>
    private void OnOrientationChanged(ScreenOrientation orientation)
    {
        ResetToInitialPosition();
        ChangePageBoundBuffers(_bookScene?.GetCurrentPage() ?? 0);
    }

    private void PanGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State != GestureState.InProgress || !ZoomActivated || Book is not { IsAlive: true } book)
        {
            return;
        }

        book.Transform.AnchoredPosition += Pan!.Delta / ParentScale(book);
        ClampBookToBounds();
    }

    private void ScaleGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State != GestureState.InProgress || Book is not { IsAlive: true } book)
        {
            return;
        }

        StopZoom();
        ZoomActivated = true;
        var multiplier = Scale!.ScaleMultiplier;
        var current = book.Transform.LocalScale;
        var x = Math.Clamp(current.X * multiplier, minimumBookSize.X, maximumBookSize.X);
        var y = Math.Clamp(current.Y * multiplier, minimumBookSize.Y, maximumBookSize.Y);
        book.Transform.LocalScale = new Vector2(x, y);
        currentScaleFactor = ScaleFactor(book);
        ClampBookToBounds();
    }

    private void DoubleTapGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State != GestureState.Ended)
        {
            return;
        }

        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Double tapped at {0}, {1}", gesture.Position.X, gesture.Position.Y));
        if (ZoomBlockedAt?.Invoke(gesture.Position) == true)
        {
            return;
        }

        StopZoom();
        if (ZoomActivated)
        {
            ZoomActivated = false;
            _zoom = StartRoutine(bookSizeLerpDecreaseAndCenter(LerpSpeed));
        }
        else
        {
            ZoomActivated = true;
            _zoom = StartRoutine(bookSizeLerpIncrease(LerpSpeed));
        }
    }

    private IEnumerator bookSizeLerpIncrease(float duration)
    {
        if (Book is not { } book)
        {
            yield break;
        }

        var counter = 0f;
        var from = book.Transform.LocalScale;
        while (counter < duration)
        {
            counter += World.Time.DeltaTime;
            book.Transform.LocalScale = from + ((doubleTappedBookSize - from) * Math.Clamp(counter / duration, 0, 1));
            currentScaleFactor = ScaleFactor(book);
            yield return null;
        }

        book.Transform.LocalScale = doubleTappedBookSize;
        currentScaleFactor = ScaleFactor(book);
        ClampBookToBounds();
    }

    private IEnumerator bookSizeLerpDecreaseAndCenter(float duration)
    {
        if (Book is not { } book)
        {
            yield break;
        }

        var scale = book.Transform.LocalScale;
        var position = book.Transform.AnchoredPosition;
        var home = AnchoredPosition + initialPosition;
        var counter = 0f;
        while (counter < duration)
        {
            counter += World.Time.DeltaTime;
            var t = Math.Clamp(counter / duration, 0, 1);
            book.Transform.LocalScale = scale + ((initialBookSize - scale) * t);
            book.Transform.AnchoredPosition = position + ((home - position) * t);
            currentScaleFactor = ScaleFactor(book);
            yield return null;
        }

        book.Transform.LocalScale = initialBookSize;
        book.Transform.AnchoredPosition = home;
        currentScaleFactor = 1;
    }

    /// <summary>Keeps the book's middle within the bounds of the page shown, widened by the zoom.</summary>
    private void ClampBookToBounds()
    {
        if (Book is not { IsAlive: true } book)
        {
            return;
        }

        var f = currentScaleFactor;
        var screen = World.ScreenSize;
        var middle = book.Transform.ScreenRect.Center;
        var clamped = new Vector2(
            Math.Clamp(middle.X, Math.Min(LeftBoundBuffer * f, screen.X - (RightBoundBuffer * f)), screen.X - (RightBoundBuffer * f)),
            Math.Clamp(middle.Y, -KVerticalBuffer * f, screen.Y + (KVerticalBuffer * f)));
        if (clamped != middle)
        {
            book.Transform.AnchoredPosition += (clamped - middle) / ParentScale(book);
        }
    }

    private void StopZoom()
    {
        StopRoutine(_zoom);
        _zoom = null;
    }

    private float ScaleFactor(GameObject book) => initialBookSize.X == 0 ? 1 : book.Transform.LocalScale.X / initialBookSize.X;

    private int QuarterScreen() => (int)World.ScreenSize.X / 4;

    private static Vector2 ParentScale(GameObject book)
    {
        var scale = book.Transform.ParentRect?.WorldScale ?? Vector2.One;
        return new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
    }
}
