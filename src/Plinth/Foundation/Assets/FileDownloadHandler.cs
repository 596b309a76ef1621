namespace Plinth.Core;

/// <summary>Download progress: bytes so far and the total, both in bytes.</summary>
public delegate void FileDownloadHandler(long downloadedBytes, long totalBytes);
