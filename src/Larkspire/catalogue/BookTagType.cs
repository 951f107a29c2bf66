/*
 * Tag types; FilterTagCollection indexes their names by value, from zero without gaps.
 */
namespace Larkspire.Catalogue;

public enum BookTagType
{
    TYPE = 0,
    READINGLEVEL = 1,
    SUBLEVEL = 2,
}
