global using System.Numerics;
global using Goldline.Engine;
global using Goldline.Engine.UI;
