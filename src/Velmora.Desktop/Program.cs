using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Window;


// A windowed program on Windows: from a terminal it writes there all the same.
WindowsConsole.AttachToParent();
// Before the threads that would each take an arena of the C heap start.
NativeHeap.KeepCompact();

// The desktop game: everything from the command line to the exit code lives in GameApp;
// the bootstrap is where the game itself begins.
return GameApp.Run(args, new VelmoraBootstrap(), Console.In, Console.Out, Console.Error);
