/*
 * Numbers five sub-levels from zero, so A is 0 and E is 4.
 */
namespace Larkspire.Catalogue;

public enum SubLevel
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
    E = 4,
}
