/*
 * Starts the game with the desktop runner; AppHost's result becomes the exit code.
 */
using Goldline.App;
using Goldline.Engine;

return AppHost.Launch(args, Goldline.Host.Desktop.DesktopHost.CreateRunner);
