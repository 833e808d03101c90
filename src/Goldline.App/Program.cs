using Goldline.App;
using Goldline.Engine;

return AppHost.Launch(args, Goldline.Game.Desktop.DesktopHost.CreateRunner);
