#!/usr/bin/env bash
# Builds the game's downloads into OUTDIR, from a checkout on Linux:
#   TileOrchard-VERSION-win-x64.zip       ReadyToRun, self-contained
#   TileOrchard-VERSION-osx-arm64.zip     TileOrchard.app, ReadyToRun, self-contained
#   TileOrchard-VERSION-osx-x64.zip       TileOrchard.app, ReadyToRun, self-contained
#   TileOrchard-VERSION-linux-x64.tar.gz  NativeAOT
# VERSION is the one in Directory.Build.props. Usage: bash tools/package/build.sh OUTDIR [RID...]
# (the RIDs pick some of win-x64 osx-arm64 osx-x64 linux-x64; all four by default). Then check them with
# python3 tools/package/check.py OUTDIR. The build goes to OUTDIR/.build, so the checkout's own bin/ and obj/
# are left as they are; each package's publish log is OUTDIR/.build/RID.log.
set -euo pipefail
[ $# -ge 1 ] || { sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 2; }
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

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*) form=(-p:PublishAot=true) ;;
    win-*|osx-*) form=(--self-contained true -p:PublishReadyToRun=true) ;;
    *) echo "package: unknown platform $rid"; exit 2 ;;
  esac
  publish="$work/publish/$rid"
  rm -rf "$publish"
  start=$SECONDS
  if ! dotnet publish "$project" -c Release -r "$rid" "${form[@]}" -o "$publish" --nologo > "$work/$rid.log" 2>&1; then
    tail -n 40 "$work/$rid.log"; echo "package: publishing $rid FAILED (log: $work/$rid.log)"; exit 1
  fi
  # NativeAOT may warn only about R3's ReactiveProperty JSON converter, which the game never uses.
  others=$(grep -E "warning [A-Z]+[0-9]+" "$work/$rid.log" | grep -vE "R3\.dll : warning IL(2104|3053):" | sort -u || true)
  if [ -n "$others" ]; then echo "$others"; echo "package: publishing $rid warned"; exit 1; fi
  python3 tools/package/package.py "$rid" "$publish" "$out" "$version"
  echo "package: $rid took $((SECONDS - start)) s"
done
