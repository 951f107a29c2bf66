/*
 * Passes the arguments and AppSetup's members to the host, whose result becomes the exit code.
 */
using Larkspire.Engine.Hosting;

namespace Larkspire;

public static class Program
{
    public static int Main(string[] args) => HostProgram.Run(args, AppSetup.Host, AppSetup.Options, AppSetup.Configure);
}
