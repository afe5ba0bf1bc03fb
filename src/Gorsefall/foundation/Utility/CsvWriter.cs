using System.Text;
using Gorsefall.Engine.Storage;

namespace CustomUtility;

/// <summary>Appends rows to CSV logs in the data folder (the balance simulation's run logs).</summary>
public class CsvWriter
{
    /// <summary>
    /// Appends one row to "fileName.csv", writing the header first when the file is new. Fields are
    /// written as they are, without quoting; file errors reach the caller.
    /// </summary>
    public static void WriteToCsv(string fileName, string[] rowData, string[] header)
    {
        var path = Path.Combine(DataFolder.Path, fileName + ".csv");
        var existed = File.Exists(path);
        using var writer = new StreamWriter(path, append: true, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        if (!existed)
            writer.WriteLine(string.Join(",", header));
        writer.WriteLine(string.Join(",", rowData));
    }
}
