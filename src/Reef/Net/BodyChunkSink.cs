namespace Reef.Net;

/// <summary>Takes one chunk of a body read by <see cref="BlockingHttpResponse.ReadBody"/>; false stops reading.</summary>
public delegate bool BodyChunkSink(ReadOnlySpan<byte> chunk);
