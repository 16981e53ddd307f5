global using DressUp.Engine.Core;
global using DressUp.Engine.ImmediateGui;
global using DressUp.Engine.Sounds;
global using DressUp.Engine.TwoD;
global using DressUp.Engine.UserInput;
global using DressUp.Engine.Testing;
global using DressUp.Testing;
global using DressUp.Engine.Hosting;
