global using DressUp.Engine.Core;
global using DressUp.Engine.Scenes;
global using DressUp.Engine.TwoD;
global using DressUp.Engine.UserInput;
global using DressUp.Engine.Testing;
global using DressUp.Testing;
global using DressUp.Engine.Hosting;
