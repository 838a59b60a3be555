#version 330
// Only depth matters in the sun's pass.
out vec4 finalColor;
void main()
{
    finalColor = vec4(1.0);
}
