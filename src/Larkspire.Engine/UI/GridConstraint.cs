namespace Larkspire.Engine.UI;

/// <summary>What fixes a grid's shape: as many cells per row as fit, a number of columns, or a number of rows.</summary>
public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}
