/*
 * Times a round trip of one record through the serializer beside a plain memory copy of the same
 * struct. Setup registers the serializers and checks the encoded size, and both benchmarks then
 * reuse its record and buffers.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Blackout.Net.Serialization;

namespace Blackout.Benchmarks.Net;

/// <summary>Writing and reading the 40-byte reconcile record, against a raw 40-byte copy.</summary>
[MemoryDiagnoser]
public class RecordBenchmarks
{
    private readonly NetWriter _writer = new();
    /// <summary>
    /// Room for the struct in memory, which is larger than its encoding: 56 bytes with the full
    /// quaternion and the tick.
    /// </summary>
    private readonly byte[] _raw = new byte[64];
    private BenchState _state;
    private byte[] _encoded = [];

    [GlobalSetup]
    public void Setup()
    {
        BenchPeer.RegisterRecords();
        _state = new BenchState(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f), new Vector3(0.5f, 0, 2), Vector3.Zero);
        _writer.Reset();
        _writer.Write(_state);
        _encoded = _writer.ToArray();
        if (_encoded.Length != 40) throw new InvalidOperationException($"The record is {_encoded.Length} bytes, not 40.");
    }

    [Benchmark(Baseline = true)]
    public float RawCopy()
    {
        var s = new Span<byte>(_raw);
        MemoryMarshal.Write(s, in _state);
        return MemoryMarshal.Read<BenchState>(s).Position.X;
    }

    [Benchmark]
    public float WriteAndRead()
    {
        // Rewinds the writer, so each call encodes one record and not a growing run.
        _writer.Reset();
        _writer.Write(_state);
        var r = new NetReader(_writer.Written);
        return r.Read<BenchState>().Position.X;
    }
}
