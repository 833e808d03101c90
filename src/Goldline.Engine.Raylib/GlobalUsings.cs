// The namespace Goldline.Engine.Raylib hides raylib's own class of the same name; call it RL here.
global using RL = Raylib_cs.Raylib;
