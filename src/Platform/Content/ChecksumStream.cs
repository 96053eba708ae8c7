using System.Buffers.Binary;
using System.Numerics;

namespace AvenueRunner.Platform.Content;

/// <summary>
/// Passes bytes through to or from another stream, keeping the CRC-32C of every one on the way (the processor's own
/// instruction where it has one). Reading stops at the length given, and <see cref="Length"/> and
/// <see cref="Position"/> tell a reader how much is left, so that it can refuse a size it could never fill before it
/// makes room for it.
/// </summary>
internal sealed class ChecksumStream : Stream
{
    private readonly Stream _inner;
    private readonly long _length;
    private long _position;
    private uint _crc = uint.MaxValue;

    /// <param name="length">Bytes that may be read; writing is not limited.</param>
    public ChecksumStream(Stream inner, long length)
    {
        _inner = inner;
        _length = length;
    }

    /// <summary>Bytes left to read.</summary>
    public long Remaining => _length - _position;

    /// <summary>The CRC-32C of every byte read or written so far.</summary>
    public uint Checksum => ~_crc;

    private void Add(ReadOnlySpan<byte> bytes)
    {
        uint crc = _crc;
        while (bytes.Length >= 8)
        {
            crc = BitOperations.Crc32C(crc, BinaryPrimitives.ReadUInt64LittleEndian(bytes));
            bytes = bytes[8..];
        }
        foreach (byte b in bytes) crc = BitOperations.Crc32C(crc, b);
        _crc = crc;
    }

    public override int Read(Span<byte> buffer)
    {
        if (Remaining <= 0) return 0;
        if (buffer.Length > Remaining) buffer = buffer[..(int)Remaining];
        int n = _inner.Read(buffer);
        Add(buffer[..n]);
        _position += n;
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        _inner.Write(buffer);
        Add(buffer);
        _position += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _length;
    public override long Position { get => _position; set => throw new NotSupportedException(); }
    public override void Flush() => _inner.Flush();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
