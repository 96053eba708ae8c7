using System.Security.Cryptography;

namespace AvenueRunner.Platform.Content;

/// <summary>
/// Passes bytes through to or from another stream, hashing every one on the way (SHA-256). Reading stops at the
/// length given, and <see cref="Length"/> and <see cref="Position"/> tell a reader how much is left, so that it can
/// refuse a size it could never fill before it makes room for it.
/// </summary>
internal sealed class HashingStream : Stream
{
    private readonly Stream _inner;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly long _length;
    private long _position;

    /// <param name="length">Bytes that may be read; writing is not limited.</param>
    public HashingStream(Stream inner, long length)
    {
        _inner = inner;
        _length = length;
    }

    /// <summary>Bytes left to read.</summary>
    public long Remaining => _length - _position;

    /// <summary>The hash of every byte read or written so far.</summary>
    public byte[] Hash() => _hash.GetHashAndReset();

    public override int Read(Span<byte> buffer)
    {
        if (Remaining <= 0) return 0;
        if (buffer.Length > Remaining) buffer = buffer[..(int)Remaining];
        int n = _inner.Read(buffer);
        _hash.AppendData(buffer[..n]);
        _position += n;
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        _inner.Write(buffer);
        _hash.AppendData(buffer);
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

    protected override void Dispose(bool disposing)
    {
        if (disposing) _hash.Dispose();
        base.Dispose(disposing);
    }
}
