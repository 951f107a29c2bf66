/*
 * Numbers six reading levels from zero, so LEVEL1 is 0 and LEVEL6 is 5.
 */
namespace Larkspire.Catalogue;

public enum ReadingLevel
{
    LEVEL1 = 0,
    LEVEL2 = 1,
    LEVEL3 = 2,
    LEVEL4 = 3,
    LEVEL5 = 4,
    LEVEL6 = 5,
}
