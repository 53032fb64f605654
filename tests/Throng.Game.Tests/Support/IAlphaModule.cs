/*
 * Adds no members to IModule; TestModule implements it beside IBetaModule.
 */
using Throng.Game.Core;

namespace Throng.Game.Tests.Support;

public interface IAlphaModule : IModule;
