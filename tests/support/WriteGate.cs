using System.Text.Json;
using System.Text.Json.Serialization;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Testing;

/// <summary>
/// Holds a store's writer thread: a field of this type in a record handed to
/// <see cref="WorkFileStore.WriteFileInBackground{T}"/> tells, when the writer serializes it, that the
/// writer has started, then waits until the test releases it (30 s at most). Every background write
/// handed over meanwhile waits behind it.
/// </summary>
[JsonConverter(typeof(Converter))]
public sealed class WriteGate
{
    private readonly ManualResetEventSlim _open = new();

    public ManualResetEventSlim Entered { get; } = new();

    /// <summary>Hands the store a record holding a new gate (as folder/Held.json) and returns once the writer is held by it.</summary>
    public static WriteGate Hold(WorkFileStore store, string folder)
    {
        ArgumentNullException.ThrowIfNull(store);
        var gate = new WriteGate();
        store.WriteFileInBackground(new Held { gate = gate }, folder, "Held");
        if (!gate.Entered.Wait(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("the store's writer did not reach the held record");
        }
        return gate;
    }

    public void Release() => _open.Set();

    private void Pass()
    {
        Entered.Set();
        _open.Wait(TimeSpan.FromSeconds(30));
    }

    private sealed class Held
    {
        public WriteGate? gate;
    }

    private sealed class Converter : JsonConverter<WriteGate>
    {
        public override WriteGate Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            reader.Skip();
            return new WriteGate();
        }

        public override void Write(Utf8JsonWriter writer, WriteGate value, JsonSerializerOptions options)
        {
            value.Pass();
            writer.WriteNullValue();
        }
    }
}
