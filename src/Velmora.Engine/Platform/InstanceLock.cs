namespace Velmora.Engine;

/// <summary>
/// One game per data folder: a lock file in the folder, held open and locked for the whole run, so
/// a second game on the same folder cannot write over the first one's progress. The lock goes with
/// the process, so a crash never leaves it stuck.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "Velmora.lock";

    readonly FileStream _stream;

    InstanceLock(FileStream stream) => _stream = stream;

    public string Path => _stream.Name;

    public enum Outcome { Acquired, HeldByAnother, Unavailable }

    /// <summary>
    /// Takes the folder's lock. <see cref="Outcome.HeldByAnother"/>: another game runs on this folder.
    /// <see cref="Outcome.Unavailable"/>: no lock file can be made there (a read-only folder); the
    /// caller may go on without one.
    /// </summary>
    public static Outcome TryAcquire(string dataPath, out InstanceLock? held, out string message)
    {
        held = null;
        string path = System.IO.Path.Combine(dataPath, FileName);
        try
        {
            Directory.CreateDirectory(dataPath);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // The holder's process number, for whoever looks.
                stream.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException)
            {
                // A full disk cannot write the number; the lock holds all the same.
            }
            held = new InstanceLock(stream);
            message = "";
            return Outcome.Acquired;
        }
        catch (IOException) when (File.Exists(path))
        {
            message = "Velmora is already running with the data folder " + dataPath + "; close that game first (it holds " + path + ")";
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = "cannot make the lock file " + path + ": " + e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => _stream.Dispose();
}
