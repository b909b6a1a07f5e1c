using Velmora.Desktop;

// The desktop game: everything from the command line to the exit code lives in GameApp;
// the bootstrap is where the game itself begins.
return GameApp.Run(args, new VelmoraBootstrap(), Console.In, Console.Out, Console.Error);
