namespace Larkspire.Reading;

/// <summary>The slot of a page view in the reading scene.</summary>
public enum SpawnPosition
{
    leftPage = 0,
    middlePage = 1,
    rightPage = 2,
}
