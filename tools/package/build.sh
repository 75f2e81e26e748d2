#!/usr/bin/env bash
# Builds the game's downloads into OUTDIR, from a checkout on Linux:
#   TileOrchard-VERSION-win-x64.zip       ReadyToRun, self-contained, trimmed
#   TileOrchard-VERSION-osx-arm64.zip     TileOrchard.app, ReadyToRun, self-contained, trimmed
#   TileOrchard-VERSION-osx-x64.zip       TileOrchard.app, ReadyToRun, self-contained, trimmed
#   TileOrchard-VERSION-linux-x64.tar.gz  NativeAOT
# VERSION is the one in Directory.Build.props. Usage: bash tools/package/build.sh OUTDIR [RID...]
# (the RIDs pick some of win-x64 osx-arm64 osx-x64 linux-x64; all four by default; linux-x64-readytorun
# publishes the Windows and macOS form for this machine, to play it here). Then check them with
# python3 tools/package/check.py OUTDIR. The build goes to OUTDIR/.build, so the checkout's own bin/ and obj/
# are left as they are; each package's publish log is OUTDIR/.build/RID.log.
set -euo pipefail
[ $# -ge 1 ] || { sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 2; }
out=$(mkdir -p "$1" && cd "$1" && pwd)
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(win-x64 osx-arm64 osx-x64 linux-x64)
cd "$(dirname "$0")/../.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

work="$out/.build"
mkdir -p "$work"
# A build of its own, apart from the checkout's bin/ and obj/ (and from a build running there).
export TO_ARTIFACTS="$work/artifacts"
project=src/TileOrchard.Desktop
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
[ -n "$version" ] || { echo "package: no Version in Directory.Build.props"; exit 1; }
echo "package: TileOrchard $version for ${rids[*]}"

# The Windows and macOS form: self-contained, trimmed to what the game uses, ReadyToRun.
readytorun=(--self-contained true -p:PublishReadyToRun=true -p:PublishTrimmed=true)
for target in "${rids[@]}"; do
  rid=$target pack=1
  case "$target" in
    # linux-x64-readytorun: the Windows and macOS form built for this machine, unpacked, so that it can be
    # played here (CI's bot plays it); OUTDIR/.build/publish/linux-x64-readytorun/TileOrchard.
    *-readytorun) rid=${target%-readytorun} form=("${readytorun[@]}") pack=0 ;;
    linux-x64) form=(-p:PublishAot=true) ;;
    win-x64|osx-arm64|osx-x64) form=("${readytorun[@]}") ;;
    *) echo "package: unknown platform $target"; exit 2 ;;
  esac
  publish="$work/publish/$target"
  rm -rf "$publish"
  start=$SECONDS
  if ! dotnet publish "$project" -c Release -r "$rid" "${form[@]}" -o "$publish" --nologo > "$work/$target.log" 2>&1; then
    tail -n 40 "$work/$target.log"; echo "package: publishing $target FAILED (log: $work/$target.log)"; exit 1
  fi
  # Trimming and NativeAOT may warn only about R3's ReactiveProperty JSON converter, which the game never uses.
  others=$(grep -E "warning [A-Z]+[0-9]+" "$work/$target.log" | grep -vE "R3\.dll : warning IL(2104|3053):" | sort -u || true)
  if [ -n "$others" ]; then echo "$others"; echo "package: publishing $target warned"; exit 1; fi
  if [ $pack -eq 1 ]; then
    python3 tools/package/package.py "$rid" "$publish" "$out" "$version"
  else
    echo "package: $publish/TileOrchard"
  fi
  echo "package: $target took $((SECONDS - start)) s"
done
