/*
 * Kinds of summary item; BookDataFactory parses them by exact member name.
 */
namespace Larkspire.Catalogue;

public enum BookInfoType
{
    Phonics = 0,
    Tricky_Words = 1,
    Alternative_Spellings = 2,
    Common_Exception_Words = 3,
}
