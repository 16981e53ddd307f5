global using DressUp.Engine.Core;
global using DressUp.Engine.UserInput;
global using DressUp.Sdk.Ads.Common;
global using DressUp.Engine.Testing;
global using DressUp.Testing;
global using DressUp.Engine.Hosting;
