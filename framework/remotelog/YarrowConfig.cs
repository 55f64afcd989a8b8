namespace Norrow.Wendry.Yarrow;

public sealed class YarrowConfig
{
    public YarrowConfig(string yarrowURI, string projectName, int maxLogSize, bool includePackageVersions, bool throwWhenLogTooLong)
    {
        if (string.IsNullOrEmpty(yarrowURI)) throw new ArgumentNullException("yarrowURI can not be null or empty!");
        if (string.IsNullOrEmpty(projectName)) throw new ArgumentNullException("projectName can not be null or empty!");
        if (maxLogSize <= 0) throw new ArgumentException("MaxLogSize must be greater than 0");
        YarrowURI = yarrowURI;
        ProjectName = projectName;
        MaxLogSize = maxLogSize;
        IncludePackageVersions = includePackageVersions;
        ThrowWhenLogTooLong = throwWhenLogTooLong;
    }

    /// <summary>The endpoint, without a query.</summary>
    public string YarrowURI { get; }

    public string ProjectName { get; }

    /// <summary>The largest request body, in bytes of UTF-8.</summary>
    public int MaxLogSize { get; }

    public bool IncludePackageVersions { get; }

    /// <summary>Fail a send whose body is too long instead of cutting it.</summary>
    public bool ThrowWhenLogTooLong { get; }
}
