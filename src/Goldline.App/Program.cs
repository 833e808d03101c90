using Goldline.Engine;

// Placeholder entry point: runs the game headless until the window backend lands.
var world = new World();
Goldline.Game.GameContent.Register(world);
using var platform = new HeadlessPlatform();
new GameRunner(platform, world).Run(new RunOptions { MaxFrames = 60 });
return 0;
