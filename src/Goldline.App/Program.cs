using Goldline.App;
using Goldline.Engine;

return AppHost.Launch(args, (platform, world) => new GameRunner(platform, world));
