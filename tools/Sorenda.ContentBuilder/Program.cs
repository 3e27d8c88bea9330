/*
 * Runs one command of the content builder and turns its outcome into an exit code. The arguments
 * are copied into a list, --root is taken out of it, and the first word left picks a case of the
 * switch, which also checks how many words remain. Words that fit no case fall through to the
 * usage text and exit code 2. A BuildException thrown on the way, alone or gathered in an
 * AggregateException, becomes "error:" lines and exit code 1, which a stale file found by --check
 * also gives.
 */
using Sorenda.ContentBuilder;

const string usage = """
    sorenda-content: regenerates the game's pictures, speech, sounds, advertisements and fonts under content/.

    usage:
      dotnet run --project tools/Sorenda.ContentBuilder -- COMMAND [options]

    commands:
      build                       regenerate content/sprites, content/audio, content/ads, content/fonts,
                                  content/CATALOG.md, content/words.json, content/clips.json and
                                  content/clip-lengths.json (the folders are emptied first)
      clips                       regenerate content/audio, content/CATALOG.md, content/clips.json and
                                  content/clip-lengths.json only (the pictures stay);
                                  needs only the speech and sound tools
      build-only NAME...          write only the named sprites and clips (and the catalogue), leaving the rest
      contact-sheet OUT.png       one picture of every sprite with its name and size
          [--group NAME]          only the sprites of one group (a folder under content/sprites)
      scenes                      regenerate the generated scenes under content/scenes (boards, books,
                                  quiz, games) from the data tables; needs no outside tool
      scenes --check              exit 1 and name each generated scene whose committed file is stale
      clip-table                  regenerate content/clips.json (every spoken clip: group, language, words,
                                  transliteration, picture) from the clip table; needs no outside tool
      clip-table --check          exit 1 if the committed content/clips.json is stale
      clip-lengths                regenerate content/clip-lengths.json (each clip file's size and length,
                                  which the game reads instead of opening the clip) from the clips under
                                  content/audio; needs no outside tool
      clip-lengths --check        exit 1 if the committed content/clip-lengths.json is stale
      icons                       draw the program's launcher icon at the hicolor sizes under
                                  packaging/icons (needs no outside tool; build does not touch them)
      list                        print every asset path the build writes
      emoji-check OUT.png         every emoji the pictures use, drawn by this tool and by rsvg-convert side
                                  by side with their difference; exit 1 if one differs (needs librsvg2-bin)
      --help                      this text

    options:
      --root DIR                  the repository (default: the nearest folder above the current one holding Sorenda.sln)

    needs (Debian): espeak-ng festival festvox-us-slt-hts sox vorbis-tools fonts-sil-andika fonts-hosny-amiri, and npm once to fetch the emoji package
    """;

try
{
    // A copy, because TakeOption removes what it reads; args stays whole for the error message at
    // the end.
    var rest = new List<string>(args);
    // Taken out before the command is read, so "--root X build" and "build --root X" both leave
    // just "build" and the counts in the cases below hold.
    string? root = TakeOption(rest, "--root");
    if (rest.Count == 0 || rest.Contains("--help") || rest.Contains("-h") || rest[0] == "help")
    {
        Console.WriteLine(usage);
        // Help that was asked for is a success; an empty command line prints the same text but
        // returns 2, so a script that forgot its command fails.
        return rest.Count == 0 ? 2 : 0;
    }

    // Looked up only after the help branch, so that help also works outside the repository.
    root ??= FindRoot();
    switch (rest[0])
    {
        case "build" when rest.Count == 1:
            {
                var rc = new Builder(root, Console.Out).Build();
                // The scenes are written only after a build that returned 0; any other code goes
                // back to the shell unchanged and the scenes stay as they were.
                if (rc == 0)
                {
                    Sorenda.ContentBuilder.Scenes.GeneratedScenes.WriteAll(root);
                }

                return rc;
            }

        case "clips" when rest.Count == 1:
            return new Builder(root, Console.Out).BuildClips();
        case "build-only" when rest.Count >= 2:
            return new Builder(root, Console.Out).BuildOnly(rest.Skip(1).ToList());

        case "contact-sheet" when rest.Count >= 2:
            {
                // Taking the option out here leaves exactly two words, the command and the output
                // path: "contact-sheet out.png --group letters" becomes "contact-sheet out.png".
                // The guard above has to allow more than two words for that reason.
                var group = TakeOption(rest, "--group");
                if (rest.Count != 2)
                {
                    // Leaves the switch, not the program, so a surplus word ends in the usage
                    // message below.
                    break;
                }

                return ContactSheet.Write(root, rest[1], group);
            }

        case "scenes" when rest.Count == 1:
            foreach (var path in Sorenda.ContentBuilder.Scenes.GeneratedScenes.WriteAll(root))
            {
                Console.WriteLine(path);
            }

            return 0;
        case "scenes" when rest.Count == 2 && rest[1] == "--check":
            {
                // Every stale scene is named before the exit code is chosen, so one run shows all
                // that has to be regenerated. The names go to standard error together with the
                // command that refreshes them.
                var stale = Sorenda.ContentBuilder.Scenes.GeneratedScenes.Stale(root);
                foreach (var path in stale)
                {
                    Console.Error.WriteLine($"stale: {path} (run: dotnet run --project tools/Sorenda.ContentBuilder -- scenes)");
                }

                return stale.Count == 0 ? 0 : 1;
            }

        case "clip-table" when rest.Count == 1:
            new Builder(root, Console.Out).WriteClipTable();
            Console.WriteLine(Builder.ClipTablePath);
            return 0;
        case "clip-table" when rest.Count == 2 && rest[1] == "--check":
            if (new Builder(root, Console.Out).ClipTableIsCurrent())
            {
                return 0;
            }

            Console.Error.WriteLine($"stale: {Builder.ClipTablePath} (run: dotnet run --project tools/Sorenda.ContentBuilder -- clip-table)");
            return 1;

        case "clip-lengths" when rest.Count == 1:
            new Builder(root, Console.Out).WriteClipLengths();
            Console.WriteLine(Builder.ClipLengthsPath);
            return 0;
        case "clip-lengths" when rest.Count == 2 && rest[1] == "--check":
            if (new Builder(root, Console.Out).ClipLengthsAreCurrent())
            {
                return 0;
            }

            Console.Error.WriteLine($"stale: {Builder.ClipLengthsPath} (run: dotnet run --project tools/Sorenda.ContentBuilder -- clip-lengths)");
            return 1;

        case "emoji-check" when rest.Count == 2:
            return EmojiCheck.Write(rest[1], Console.Out);

        case "icons" when rest.Count == 1:
            foreach (var path in AppIcon.WriteAll(root))
            {
                Console.WriteLine(path);
            }

            return 0;
        case "list" when rest.Count == 1:
            foreach (var s in Sprites.All())
            {
                Console.WriteLine(s.RelativePath);
            }

            foreach (var c in Audio.All())
            {
                Console.WriteLine(c.RelativePath);
            }

            foreach (var a in Promo.Ads())
            {
                Console.WriteLine(a.RelativePath);
            }

            return 0;
    }

    // Reached when no case matched or when contact-sheet broke out. It prints args and not rest,
    // so the user sees the line as typed, with the options already taken out of rest.
    Console.Error.WriteLine($"unknown command or wrong arguments: {string.Join(' ', args)}\n");
    Console.Error.WriteLine(usage);
    return 2;
}
catch (BuildException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
catch (AggregateException e) when (e.InnerExceptions.All(x => x is BuildException))
{
    // Several failures with the same cause would repeat one message, so equal texts are merged
    // first and at most five different ones are printed.
    foreach (var message in e.InnerExceptions.Select(x => x.Message).Distinct().Take(5))
    {
        Console.Error.WriteLine("error: " + message);
    }

    return 1;
}

// Removes an option and its value from the list and returns the value, or null when the option is
// absent. Only the first occurrence is taken; a second one stays in the list and upsets the word
// counts of the cases. The word after the name is accepted whatever it looks like, even another
// option.
static string? TakeOption(List<string> args, string name)
{
    var i = args.IndexOf(name);
    if (i < 0)
    {
        return null;
    }

    // The name is the last word: for "build --root" the index is 1 and the count 2, so there is no
    // value to read.
    if (i + 1 >= args.Count)
    {
        throw new BuildException($"{name} needs a value");
    }

    var value = args[i + 1];
    args.RemoveRange(i, 2);
    return value;
}

// Climbs from the current folder first and then from the folder of the running program, and
// returns the first folder that holds the solution file. The second start lets the tool find the
// repository when it is called from elsewhere but was built inside it.
static string FindRoot()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
    {
        // Parent is null at the top of the drive, which ends this climb and moves on to the next
        // starting folder.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sorenda.sln")))
            {
                return dir.FullName;
            }
        }
    }

    throw new BuildException("no folder holding Sorenda.sln above the current folder; use --root DIR");
}
