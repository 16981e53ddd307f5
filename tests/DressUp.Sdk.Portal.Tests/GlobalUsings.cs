global using DressUp.Engine.Core;
global using DressUp.Engine.Testing;
global using DressUp.Testing;
global using DressUp.Engine.Hosting;
