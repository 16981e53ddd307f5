global using DressUp.Engine.Core;
global using DressUp.Engine.Platform;
global using DressUp.Engine.UserInput;
global using DressUp.Engine.Hosting;
