namespace Shoal;

public sealed partial class ResourceUpdateManager
{
    /// <summary>One step archive to fetch: its module, expected MD5, resume position and size.</summary>
    public sealed class WillDownloadFileInfo
    {
        /// <summary>The module the step belongs to.</summary>
        public string Name = "";

        /// <summary>The expected MD5 of the archive, hex (compared without regard to case).</summary>
        public string Hash = "";

        /// <summary>Bytes of the archive already in the cache folder: where the download resumes.</summary>
        public long StartPos;

        /// <summary>The archive's size in bytes.</summary>
        public long TotalLength;
    }

    /// <summary>A module that needs an update: from its live version to the server's.</summary>
    public sealed class WillUpdateModuleInfo
    {
        /// <summary>The module name.</summary>
        public string name = "";

        /// <summary>Live major (0 without a live list).</summary>
        public int begin_major;

        /// <summary>Live minor (0 without a live list).</summary>
        public int begin_minor;

        /// <summary>Server major.</summary>
        public int end_major;

        /// <summary>Server minor.</summary>
        public int end_minor;
    }
}
