namespace Larkspire.Reading;

/// <summary>Which edge of a page lies at the book's spine.</summary>
public enum SpineSide
{
    None,
    Left,
    Right,
}
