/*
 * Attaches to the parent's console before Console.Out and Console.Error are first used, then runs
 * the app and returns its exit code.
 */
using Moltrane.Desktop;

WindowsConsole.AttachToParent();
return DesktopApp.Run(args, Console.Out, Console.Error);
