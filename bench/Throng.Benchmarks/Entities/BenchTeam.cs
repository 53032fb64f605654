/*
 * Shared team of the lean benchmark archetype, which SharedChangePlaybackBenchmarks moves on by
 * one, modulo six, each round.
 */
using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Benchmarks.Entities;

public readonly record struct BenchTeam(byte Index) : ISharedComponent;
