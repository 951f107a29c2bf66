/*
 * Tells a ProgressSection whether to keep partly read or finished books.
 */
namespace Larkspire.Library;

public enum ProgressTypes
{
    Progress = 0,
    Completed = 1,
}
