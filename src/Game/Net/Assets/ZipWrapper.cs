/*
 * Extracts, lists and writes zip archives through SharpZipLib's streaming classes. The byte-array
 * and path overloads of UnzipFile only check their arguments and open a stream; the Stream
 * overload walks the entries, checks each target path and hands files to WriteEntry. In the other
 * direction Zip opens one output stream and passes it to ZipDirectory, which recurses, and
 * ZipFile, so entries land in the archive in the order these calls are made. The class keeps no
 * state between calls. Results travel as a bool and, in parallel, through an optional callback
 * whose OnFinished is raised by the outer methods.
 */
using Engine.Storage;
using Game.Core;
using ICSharpCode.SharpZipLib.Zip;

namespace Game.Net.Assets;

/// <summary>
/// Zip archives with an optional password: extraction from bytes, a file or a stream, entry listing and
/// writing. An entry whose name would land outside the output folder (a ".." segment, an absolute path)
/// is refused and fails the extraction.
/// </summary>
public static class ZipWrapper
{
    /// <summary>
    /// Hooks for writing an archive. Zip reports OnFinished; ZipDirectory and ZipFile raise only
    /// the other two, so calling them directly gives no final signal.
    /// </summary>
    public abstract class ZipCallback
    {
        /// <summary>
        /// Returning false leaves the entry out without failing the run; for a directory the whole
        /// subtree is left out.
        /// </summary>
        public virtual bool OnPreZip(ZipEntry _entry) => true;
        /// <summary>
        /// Runs for a directory after its files and subdirectories, although its own entry was
        /// written before them.
        /// </summary>
        public virtual void OnPostZip(ZipEntry _entry) { }
        public virtual void OnFinished(bool _result) { }
    }

    /// <summary>
    /// Hooks for extraction, called synchronously on the extracting thread between reads of the
    /// archive.
    /// </summary>
    public abstract class UnzipCallback
    {
        /// <summary>
        /// Returning false skips the entry. It is asked before the path check, so a skipped entry's
        /// name cannot fail the extraction.
        /// </summary>
        public virtual bool OnPreUnzip(ZipEntry _entry) => true;
        /// <summary>
        /// Raised for files once they stand under their final name; directory entries do not raise
        /// it.
        /// </summary>
        public virtual void OnPostUnzip(ZipEntry _entry) { }
        public virtual void OnFinished(bool _result) { }
    }

    const int CompressionLevel = 6;

    /// <summary>
    /// Structural archive errors pass through this overload as exceptions, whereas the path
    /// overload turns them into false.
    /// </summary>
    public static bool UnzipFile(byte[]? _fileBytes, string? _outputPath, string? _password = null, UnzipCallback? _unzipCallback = null)
    {
        if (_fileBytes == null || string.IsNullOrEmpty(_outputPath))
        {
            _unzipCallback?.OnFinished(false);
            return false;
        }
        // The stream reads the caller's array in place, so the array must not change until the
        // call returns.
        return UnzipFile(new MemoryStream(_fileBytes, writable: false), _outputPath, _password, _unzipCallback);
    }

    public static bool UnzipFile(string? _filePathName, string? _outputPath, string? _password = null, UnzipCallback? _unzipCallback = null)
    {
        if (string.IsNullOrEmpty(_filePathName) || string.IsNullOrEmpty(_outputPath))
        {
            _unzipCallback?.OnFinished(false);
            return false;
        }
        // The inner call reports its own false results; only an exception that escapes it, or a
        // failed open, reaches this catch and is reported here.
        try
        {
            using var file = File.OpenRead(_filePathName);
            return UnzipFile(file, _outputPath, _password, _unzipCallback);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ZipException)
        {
            Logger.Error($"cannot extract {_filePathName}: {e.Message}");
            _unzipCallback?.OnFinished(false);
            return false;
        }
    }

    /// <summary>
    /// Extracts every entry in archive order. A failure while writing an entry ends the extraction with false;
    /// an error of the archive's structure (moving to the next entry) is passed on as an exception.
    /// </summary>
    public static bool UnzipFile(Stream? _inputStream, string? _outputPath, string? _password = null, UnzipCallback? _unzipCallback = null)
    {
        if (_inputStream == null || string.IsNullOrEmpty(_outputPath))
        {
            _unzipCallback?.OnFinished(false);
            return false;
        }
        Directory.CreateDirectory(_outputPath);
        // Disposing the zip stream also closes the input stream, so a caller cannot go on using
        // the stream it passed in.
        using var zip = new ZipInputStream(_inputStream);
        if (!string.IsNullOrEmpty(_password)) zip.Password = _password;
        var buffer = new byte[81920];
        ZipEntry? entry;
        // GetNextEntry first skips what is left unread of the current entry, which is why the loop
        // can simply continue past one.
        while ((entry = zip.GetNextEntry()) != null)
        {
            if (string.IsNullOrEmpty(entry.Name)) continue;
            if (_unzipCallback != null && !_unzipCallback.OnPreUnzip(entry)) continue;
            // Directory entries end in '/': "ui/icons/" is checked as "ui/icons".
            var name = entry.IsDirectory ? entry.Name.TrimEnd('/') : entry.Name;
            if (!SafePath.TryCombine(_outputPath, name, out var target))
            {
                Logger.Error($"zip entry refused, it would leave the output folder: {entry.Name}");
                _unzipCallback?.OnFinished(false);
                return false;
            }
            if (entry.IsDirectory)
            {
                Directory.CreateDirectory(target);
                continue;
            }
            // Entries extracted before a failure stay on disk. Corrupt compressed data can surface
            // as the library's base exception, hence the wider filter than in the path overload.
            try
            {
                WriteEntry(zip, target, buffer);
                _unzipCallback?.OnPostUnzip(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ZipException or ICSharpCode.SharpZipLib.SharpZipBaseException)
            {
                Logger.Error($"cannot extract {entry.Name}: {e.Message}");
                _unzipCallback?.OnFinished(false);
                return false;
            }
        }
        _unzipCallback?.OnFinished(true);
        return true;
    }

    // Written beside the target and moved over it, so a failure never leaves half a file under the real name.
    static void WriteEntry(ZipInputStream zip, string target, byte[] buffer)
    {
        // An archive need not hold entries for its directories, so the parent is made here as
        // well.
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        // Staying in the target's folder keeps the final move on one volume, and the GUID keeps
        // the name from clashing with an existing file.
        var temp = Path.Combine(dir, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.part");
        try
        {
            // This block closes the file before the move, since Windows refuses to move a file
            // held open this way.
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                // Read returns 0 at the end of the current entry, not of the archive, so the loop
                // stops at the entry's boundary.
                int n;
                while ((n = zip.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, n);
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone and nothing is deleted.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>The entry names in archive order, or null for an empty path; names read before an error are kept.</summary>
    public static List<string>? GetZipFileNames(string? _filePathName, string? _password = null)
    {
        if (string.IsNullOrEmpty(_filePathName)) return null;
        var names = new List<string>();
        try
        {
            using var zip = new ZipInputStream(File.OpenRead(_filePathName));
            if (!string.IsNullOrEmpty(_password)) zip.Password = _password;
            ZipEntry? entry;
            while ((entry = zip.GetNextEntry()) != null) names.Add(entry.Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ZipException)
        {
            Logger.Error($"cannot list {_filePathName}: {e.Message}");
        }
        return names;
    }

    /// <summary>Writes an archive of the listed files and directories (compression level 6).</summary>
    public static bool Zip(string[]? _fileOrDirectoryArray, string? _outputPathName, string? _password = null, ZipCallback? _zipCallback = null)
    {
        if (_fileOrDirectoryArray == null || string.IsNullOrEmpty(_outputPathName))
        {
            _zipCallback?.OnFinished(false);
            return false;
        }
        using (var output = new ZipOutputStream(File.Create(_outputPathName)))
        {
            output.SetLevel(CompressionLevel);
            if (!string.IsNullOrEmpty(_password)) output.Password = _password;
            // The first path that is missing or fails ends the run; an empty array gives an
            // archive without entries and true.
            foreach (var path in _fileOrDirectoryArray)
            {
                bool ok;
                if (Directory.Exists(path)) ok = ZipDirectory(path, "", output, _zipCallback);
                else if (File.Exists(path)) ok = ZipFile(path, "", output, _zipCallback);
                else ok = false;
                if (!ok)
                {
                    _zipCallback?.OnFinished(false);
                    return false;
                }
            }
            // Finish writes the central directory, without which the archive is incomplete.
            output.Finish();
        }
        // Called after the using block, so the callback finds the archive closed and ready to
        // open.
        _zipCallback?.OnFinished(true);
        return true;
    }

    public static bool ZipDirectory(string _path, string _parentRelPath, ZipOutputStream _zipOutputStream, ZipCallback? _zipCallback = null)
    {
        // Without the trim, "art/ui/" would give an empty name. With parent "" it gives "ui", its
        // file "a.png" becomes "ui/a.png" and its subfolder "icons" becomes "ui/icons".
        var relPath = Join(_parentRelPath, Path.GetFileName(Path.TrimEndingDirectorySeparator(_path)));
        var entry = new ZipEntry(relPath + "/") { DateTime = DateTime.Now, Size = 0 };
        if (_zipCallback != null && !_zipCallback.OnPreZip(entry)) return true;
        try
        {
            _zipOutputStream.PutNextEntry(entry);
            _zipOutputStream.CloseEntry();
            // Ordinal sorting makes the entry order independent of the file system's listing and
            // the current culture.
            foreach (var file in Directory.GetFiles(_path).Order(StringComparer.Ordinal))
            {
                // The filter applies to files found in a directory; a ".meta" file listed directly
                // in Zip's array is packed.
                if (file.EndsWith(".meta", StringComparison.Ordinal))
                {
                    Logger.Warning(file + " not to zip");
                    continue;
                }
                ZipFile(file, relPath, _zipOutputStream, _zipCallback);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ZipException)
        {
            Logger.Error($"cannot zip {_path}: {e.Message}");
            return false;
        }
        foreach (var dir in Directory.GetDirectories(_path).Order(StringComparer.Ordinal))
            if (!ZipDirectory(dir, relPath, _zipOutputStream, _zipCallback)) return false;
        _zipCallback?.OnPostZip(entry);
        return true;
    }

    public static bool ZipFile(string _filePathName, string _parentRelPath, ZipOutputStream _zipOutputStream, ZipCallback? _zipCallback = null)
    {
        var entry = new ZipEntry(Join(_parentRelPath, Path.GetFileName(_filePathName))) { DateTime = DateTime.Now };
        if (_zipCallback != null && !_zipCallback.OnPreZip(entry)) return true;
        try
        {
            // Reading the whole file first gives the size for the entry's header, and an
            // unreadable file fails before its entry is begun. Memory use grows with the largest
            // file.
            var bytes = File.ReadAllBytes(_filePathName);
            entry.Size = bytes.Length;
            _zipOutputStream.PutNextEntry(entry);
            _zipOutputStream.Write(bytes, 0, bytes.Length);
            _zipOutputStream.CloseEntry();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ZipException)
        {
            Logger.Error($"cannot zip {_filePathName}: {e.Message}");
            return false;
        }
        _zipCallback?.OnPostZip(entry);
        return true;
    }

    // Entries at the top of the archive get no leading '/': such a name would read back as an absolute path.
    static string Join(string parent, string name) => string.IsNullOrEmpty(parent) ? name : parent + "/" + name;
}
