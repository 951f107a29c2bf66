/*
 * Numbers three page-numbering choices; an unset value is START_PAGE_NUMBERING, not NULL, which is
 * 2.
 */
namespace Larkspire.Catalogue;

public enum TogglePageNumberTypes
{
    START_PAGE_NUMBERING = 0,
    END_PAGE_NUMBERING = 1,
    NULL = 2,
}
