using Larkspire.CrashHelper;

// save-loop DATA_FOLDER CHILDREN: saves the children of SaveLoop.Parent round and round until killed.
if (args is ["save-loop", var folder, var count] && int.TryParse(count, out var children) && children > 0)
{
    SaveLoop.Run(folder, children);
    return 0;
}

Console.Error.WriteLine("Usage: Larkspire.CrashHelper save-loop DATA_FOLDER CHILDREN");
return 2;
