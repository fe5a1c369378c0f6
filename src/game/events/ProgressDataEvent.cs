/*
 * Names the event type that carries a pattern's ProgressData, which StitchEvents raises on
 * progress updates.
 */
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Events;

public sealed class ProgressDataEvent : ValueEvent<ProgressData>;
