using BenchmarkDotNet.Attributes;
using Corvaine.Game.Protocol;

namespace Corvaine.Benchmarks;

/// <summary>Encoding and decoding cost of a typical 300-byte envelope, the work done for every frame on the main thread.</summary>
[MemoryDiagnoser]
public class EnvelopeBenchmarks
{
    // A crime result of the usual size: 84 payload bytes make a 300-byte envelope.
    private const string Payload = "{\"curHealth\":87,\"enemyHash\":-1377123641,\"curMoney\":152340,\"curCrimePoints\":9812}";

    private readonly NetworkMessage _message = new(NetMessageTypes.CommitCrimeSucceed, Payload.PadRight(84));
    private readonly NetworkMessage _target = new();
    private byte[] _encoded = [];

    [GlobalSetup]
    public void Setup()
    {
        _encoded = _message.ObjectToByteArray();
        if (_encoded.Length != 300)
        {
            throw new InvalidOperationException($"The benchmark envelope is {_encoded.Length} bytes, expected 300.");
        }
    }

    [Benchmark]
    public byte[] Encode() => _message.ObjectToByteArray();

    [Benchmark]
    public NetworkMessage Decode()
    {
        _target.ByteArrayToObject(_encoded);
        return _target;
    }
}
