using Vostrel.Engine.Scene;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Events;

/// <summary>What a started game hands its listeners: the pattern's records and the screen element it runs in.</summary>
public readonly record struct GameStarted(PatternMeta Meta, PatternData Data, ProgressData Progress, SceneObject? Screen);

public sealed class GameStartedEvent : ValueEvent<GameStarted>;
