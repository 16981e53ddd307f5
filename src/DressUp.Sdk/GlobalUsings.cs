global using DressUp.Engine.Backend;
global using DressUp.Engine.Core;
global using DressUp.Engine.ImmediateGui;
global using DressUp.Engine.UserInput;
global using DressUp.Sdk.Ads.Common;
