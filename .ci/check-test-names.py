#!/usr/bin/env python3
"""Every xunit test is named as a sentence with underscores (A_reused_ring_equals_a_fresh_one)."""
import pathlib, re, sys

attr = re.compile(r'^\s*\[(Fact|Theory)\b')
sig = re.compile(r'public\s+(?:async\s+)?(?:Task|void|ValueTask)\s+([A-Za-z0-9_]+)\s*\(')
wrong = []
for path in sorted(pathlib.Path(sys.argv[1] if len(sys.argv) > 1 else 'tests').rglob('*.cs')):
    pending = False
    for number, line in enumerate(path.read_text(encoding='utf-8').splitlines(), 1):
        if attr.match(line):
            pending = True
            continue
        if not pending:
            continue
        m = sig.search(line)
        if m:
            name = m.group(1)
            if '_' not in name and re.search(r'[a-z][A-Z]', name):
                wrong.append(f'{path}:{number}: {name}')
            pending = False
        elif line.strip() and not line.strip().startswith(('[', '//')):
            pending = False
if wrong:
    print('Tests named in PascalCase; name them as sentences with underscores:', *wrong, sep='\n  ')
    sys.exit(1)
