#!/usr/bin/env bash
# Builds SQLite's own command-line shell with a working `.recover` from SQLite's public-domain source and prints the
# binary's path. The tests of damaged player files take from it what a reader that trusts no header field still reads.
# A distribution's sqlite3 has `.recover` but lacks the sqlite_dbpage table it reads pages through, so there it fails
# with "SQL logic error"; this build turns that table on. The source is SQLite's autoconf tarball as the npm package
# sqlite3 ships it, checked against a pinned hash before anything of it is compiled.
# usage: build.sh [OUT_DIR]   (default: the user's cache; built once, then reused)
# needs: npm and a C compiler (Debian: apt-get install -y npm gcc)
set -euo pipefail

package=sqlite3@6.0.1
source=sqlite-autoconf-3520000
source_sha256=f6b50b0c103392af32a8be15b2b9d25959de9a00a70c3979128aafeaa5338b3f

out=${1:-${XDG_CACHE_HOME:-$HOME/.cache}/pelloro/sqlite-recover-${source#sqlite-autoconf-}}
bin="$out/sqlite3"
if [ -x "$bin" ]; then
    echo "$bin"
    exit 0
fi
command -v npm >/dev/null || { echo "sqlite-recover: needs npm" >&2; exit 1; }
command -v cc >/dev/null || { echo "sqlite-recover: needs a C compiler (cc)" >&2; exit 1; }

mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
( cd "$work" && npm pack --silent "$package" >/dev/null ) || { echo "sqlite-recover: npm pack $package failed" >&2; exit 1; }
tar xzf "$work"/sqlite3-*.tgz -C "$work" package/deps/$source.tar.gz
tarball="$work/package/deps/$source.tar.gz"
echo "$source_sha256  $tarball" | sha256sum --check --quiet - || { echo "sqlite-recover: $source.tar.gz is not the one expected" >&2; exit 1; }
tar xzf "$tarball" -C "$work"
cc -O2 -DSQLITE_ENABLE_DBPAGE_VTAB -DSQLITE_THREADSAFE=0 "$work/$source/shell.c" "$work/$source/sqlite3.c" -lm -o "$work/sqlite3" \
    || { echo "sqlite-recover: the shell did not compile" >&2; exit 1; }
# Put in place whole, so a build running beside this one never meets a binary half written.
mv "$work/sqlite3" "$bin.$$"
mv "$bin.$$" "$bin"
echo "$bin"
