global using DressUp.Engine.Core;
global using DressUp.Testing;
