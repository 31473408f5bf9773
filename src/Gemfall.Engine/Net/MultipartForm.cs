/*
 * Builds a file-upload POST wholly in memory. FileUpload settles on one boundary, has FilePart
 * check the texts and lay out part header, content and closing delimiter in a single array, then
 * names the same boundary in the Content-Type header so the receiver can split the body. No state
 * is kept between calls, and a text that fails its check throws ArgumentException instead of
 * yielding a body.
 */
using System.Security.Cryptography;
using System.Text;

namespace Gemfall.Engine.Net;

/// <summary>A multipart/form-data body (RFC 7578) holding one file part.</summary>
public static class MultipartForm
{
    private const string BoundaryChars = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// Forty letters and digits stay within CheckToken's limit of 70 and need no quotes in the
    /// header.
    /// </summary>
    public static string NewBoundary() => RandomNumberGenerator.GetString(BoundaryChars, 40);

    /// <summary>The serialized part followed by CR LF and the closing delimiter "--boundary--".</summary>
    public static byte[] FilePart(string boundary, string fieldName, string fileName, string contentType, ReadOnlySpan<byte> content)
    {
        // Checked before encoding: ASCII encoding silently turns characters above 127 into '?',
        // and a quote or line break would end its header field early.
        CheckToken(boundary, nameof(boundary));
        CheckQuoted(fieldName, nameof(fieldName));
        CheckQuoted(fileName, nameof(fileName));
        CheckQuoted(contentType, nameof(contentType));
        var head = Encoding.ASCII.GetBytes(
            $"--{boundary}\r\nContent-Disposition: form-data; name=\"{fieldName}\"; filename=\"{fileName}\"\r\nContent-Type: {contentType}\r\n\r\n");
        // The leading CR LF belongs to the delimiter, not to the file; with boundary "B" the tail
        // is 7 bytes.
        var tail = Encoding.ASCII.GetBytes($"\r\n--{boundary}--");
        var body = new byte[head.Length + content.Length + tail.Length];
        head.CopyTo(body, 0);
        content.CopyTo(body.AsSpan(head.Length));
        tail.CopyTo(body, head.Length + content.Length);
        return body;
    }

    /// <summary>A POST carrying one file, sent chunked with the multipart content type.</summary>
    public static HttpRequestData FileUpload(string url, string fieldName, string fileName, string contentType, ReadOnlySpan<byte> content, string? boundary = null)
    {
        boundary ??= NewBoundary();
        var r = new HttpRequestData("POST", url)
        {
            Body = FilePart(boundary, fieldName, fileName, contentType, content),
            Chunked = true,
        };
        r.SetRequestHeader("Content-Type", "multipart/form-data; boundary=" + boundary);
        return r;
    }

    private static void CheckToken(string s, string name)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 70 || s.Any(c => c > 126 || c < 33 || c == '"'))
            throw new ArgumentException("Not a usable multipart boundary.", name);
    }

    private static void CheckQuoted(string s, string name)
    {
        if (string.IsNullOrEmpty(s) || s.Any(c => c is '"' or '\r' or '\n' || c > 126))
            throw new ArgumentException("Must be plain ASCII without quotes or line breaks.", name);
    }
}
