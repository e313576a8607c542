using System.IO.Compression;
using Platform.Engine;

namespace Brask.Game.Services.Content;

/// <summary>
/// Extracts files out of the application package. The Android plug-in it wraps on a phone is replaced here by
/// <see cref="ZipPackageReader"/>, which reads the package as the zip file it is, one file per frame.
/// </summary>
public sealed class ApkReader : IDisposable
{
    private ZipPackageReader? _apkReaderObject;

    /// <summary>The application's data path: on Android the package file, elsewhere the folder the game runs from.</summary>
    public static string DataPath { get; set; } = AppContext.BaseDirectory;

    public ApkReader(int bufferSize, int maxConcurrentOperations)
    {
        _apkReaderObject = ZipPackageReader.CreateApkReader(DataPath, bufferSize, maxConcurrentOperations);
    }

    public async Task Extract(string[] sources, string[] destinations, ExtractionProgress? progress, CancellationToken cancellationToken)
    {
        foreach (var destination in destinations)
        {
            var folder = Path.GetDirectoryName(destination);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        if (progress is not null) progress.filesToDecompress = sources.Length;
        var operation = _apkReaderObject!.Extract(sources, destinations);
        try
        {
            while (true)
            {
                if (operation.GetIsFinished())
                {
                    var error = operation.GetError();
                    if (!string.IsNullOrEmpty(error)) throw new IOException(error);
                    return;
                }
                if (progress is not null) progress.filesDecompressed = operation.GetExtractedFiles();
                await World.Current.Tasks.NextFrame();
            }
        }
        finally
        {
            operation.Cancel();
        }
    }

    public void Dispose()
    {
        _apkReaderObject?.Dispose();
        _apkReaderObject = null;
    }
}

/// <summary>The package reader twin: the calls of the Android plug-in, over a zip file.</summary>
public sealed class ZipPackageReader : IDisposable
{
    private readonly ZipArchive _archive;
    private readonly int _bufferSize;

    private ZipPackageReader(string packagePath, int bufferSize)
    {
        _archive = ZipFile.OpenRead(packagePath);
        _bufferSize = bufferSize;
    }

    public static ZipPackageReader CreateApkReader(string packagePath, int bufferSize, int maxConcurrentOperations) => new(packagePath, bufferSize);

    public Operation Extract(string[] sources, string[] destinations) => new(this, sources, destinations);

    public void Dispose() => _archive.Dispose();

    /// <summary>One extraction; each poll of <see cref="GetIsFinished"/> extracts the next file.</summary>
    public sealed class Operation
    {
        private readonly ZipPackageReader _reader;
        private readonly string[] _sources;
        private readonly string[] _destinations;
        private int _done;
        private string _error = string.Empty;
        private bool _cancelled;

        internal Operation(ZipPackageReader reader, string[] sources, string[] destinations)
        {
            _reader = reader;
            _sources = sources;
            _destinations = destinations;
        }

        public bool GetIsFinished()
        {
            if (_cancelled || _error.Length > 0 || _done >= _sources.Length) return true;
            try
            {
                var entry = _reader._archive.GetEntry(_sources[_done]) ?? throw new FileNotFoundException($"The package has no {_sources[_done]}.");
                using (var input = entry.Open())
                using (var output = new FileStream(_destinations[_done], FileMode.Create, FileAccess.Write, FileShare.None, _reader._bufferSize))
                    input.CopyTo(output, _reader._bufferSize);
                _done++;
            }
            catch (Exception e)
            {
                _error = e.Message;
                return true;
            }
            return _done >= _sources.Length;
        }

        public string GetError() => _error;

        public int GetExtractedFiles() => _done;

        public void Cancel() => _cancelled = true;
    }
}
