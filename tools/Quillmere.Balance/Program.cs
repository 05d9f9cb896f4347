/*
 * Runs the tool from start to end: parse the flags, play the levels, then write the table and the
 * chart from the same summaries. Progress and errors go to standard error, leaving standard output
 * to the table alone.
 */
using Quillmere.Balance;

var options = BalanceOptions.Parse(args, out var error);
if (options == null)
{
    if (error is { Length: > 0 }) Console.Error.WriteLine(error);
    Console.Error.WriteLine(BalanceOptions.Usage);
    // Asking for help exits with 0, a wrong flag with 2.
    return error is { Length: > 0 } ? 2 : 0;
}

Directory.CreateDirectory(options.OutDir);
Console.Error.WriteLine($"playing levels {options.FirstLevel}-{options.LastLevel}, {options.Seeds} seeds each, skill {options.Skill}, on {Environment.ProcessorCount} cores");
var levels = BalanceRun.Run(options, Console.Error);
string md = Path.Combine(options.OutDir, "balance.md"), png = Path.Combine(options.OutDir, "balance.png");
File.WriteAllText(md, MarkdownReport.Write(levels, options.Skill, options.Seeds));
BalancePlot.Save(levels, png);
Console.Write(File.ReadAllText(md));
Console.Error.WriteLine($"wrote {md} and {png}");
return 0;
