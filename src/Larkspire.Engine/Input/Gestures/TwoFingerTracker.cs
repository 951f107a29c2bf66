using System.Numerics;

namespace Larkspire.Engine.Input.Gestures;

/// <summary>The first two fingers down, followed across frames by their ids.</summary>
internal struct TwoFingerTracker
{
    private int _a;
    private int _b;

    public bool Tracking { get; private set; }

    public Vector2 First { get; private set; }

    public Vector2 Second { get; private set; }

    public readonly Vector2 Middle => (First + Second) / 2;

    public readonly float Distance => Vector2.Distance(First, Second);

    public readonly float Angle => MathF.Atan2(Second.Y - First.Y, Second.X - First.X);

    /// <summary>Follows the pair; false when fewer than two fingers are down or one of the pair was lifted.</summary>
    public bool Update(List<GestureTouch> touches)
    {
        if (touches.Count < 2)
        {
            Tracking = false;
            return false;
        }

        if (Tracking)
        {
            var (idA, idB) = (_a, _b);
            var a = touches.Find(t => t.Id == idA);
            var b = touches.Find(t => t.Id == idB);
            if (a is null || b is null)
            {
                Tracking = false;
                return false;
            }

            First = a.Position;
            Second = b.Position;
            return true;
        }

        Tracking = true;
        (_a, _b) = (touches[0].Id, touches[1].Id);
        First = touches[0].Position;
        Second = touches[1].Position;
        return true;
    }
}
