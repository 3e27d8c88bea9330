# shellcheck shell=bash
# The options of every published build, sourced by packaging/build.sh and bench/desktop/run.sh:
#   dotnet publish src/Sorenda.Desktop -r RID "${PUBLISH_OPTIONS[@]}"
# Self-contained: the program carries the .NET runtime, no .NET install is needed.
# The framework is trimmed to what the game uses and compiled ahead of time (ReadyToRun): half
# the size on disk and about 11 MB less memory, at the start-up time of the untrimmed build
# (bench/desktop/run.sh with PUBLISH_VARIANTS="untrimmed r2r trimmed" measures the alternatives).
# Only the framework is trimmed (TrimMode=partial): the game's own assemblies find components and
# fields by reflection, which the trimmer cannot follow, so they stay whole, and the trimmer's
# warnings about that reflection are silenced.
# The framework and the game are compiled as one (ReadyToRun composite): code of the framework's
# generic types over the game's own types (lists and dictionaries of its records) is compiled
# ahead of time too, instead of at the first frame; the first frame comes some 20 ms sooner
# (bench/desktop/run.sh: about 200 ms against 220 ms), at the same memory, 2 MB more on disk.
# With all of it compiled ahead, the published program runs that code as it is, without tiered
# compilation: otherwise every method called 30 times is compiled again in the background, and in
# a scene that stands still the record of play's writes reach that count only after many seconds,
# so the compiler kept working there. Measured on the published build: about 3.5 MB less memory at
# 8 s, 0.05-0.1 point less CPU in a still scene and about as much at the main menu, the first
# frame and the scene changes the same (within the rounds' spread).
# shellcheck disable=SC2034 # used by the scripts that source this file
PUBLISH_OPTIONS=(
    -c Release --self-contained -p:DebugType=none
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true
    -p:TieredCompilation=false
)
